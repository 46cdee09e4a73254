using Vellorin.Engine.L10n;
using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend.Matchmaking;

/// <summary>What every way into an online match shares: the identity set on the room service and the match data.</summary>
public static class PvpMatchData
{
    public const string HeroIdProperty = "heroId";
    public const string LobbyName = "Vellorin";
    public const byte MaxPlayersPerGame = 2;
    public const string Table = "Online";

    public static string Text(string key, params object?[] args) => Localization.GetString(Table, key, args);

    public static string HeroName(HeroData hero)
    {
        string name = hero.GetLocalizedName();
        return name.Length == 0 || name.Contains(".Name", StringComparison.Ordinal) ? hero.name : name;
    }

    /// <summary>Nickname, the stored player id as user id, and the chosen hero as the "heroId" property.</summary>
    public static void SetIdentity(IRoomService room, string nickname, HeroData hero)
    {
        room.NickName = nickname;
        room.UserId = PlayerPrefsUtil.GetString(PlayerPrefKeys.PlayerId);
        room.SetLocalCustomProperty(HeroIdProperty, hero.heroId);
    }

    /// <summary>The hero a member chose, or null when its property names no hero of ours.</summary>
    public static HeroData? HeroOf(RoomPlayer player) =>
        player.CustomProperties.TryGetValue(HeroIdProperty, out object? id) && id is string heroId && HeroesData.HasInstance && HeroesData.Instance.Contains(heroId)
            ? HeroesData.GetByHeroId(heroId)
            : null;

    /// <summary>Fills the match identity in place (the serializers hold on to it), then logs it.</summary>
    public static void SetStaticGameData(StaticData data, RoomPlayer ally, HeroData allyHero, RoomPlayer enemy, HeroData enemyHero, string allyUsername)
    {
        data.gameMode = GameMode.Vellorin;
        data.enemyId = enemy.UserId ?? string.Empty;
        data.enemyActorId = enemy.ActorNumber;
        data.enemyUsername = enemy.NickName;
        data.enemyHero = enemyHero;
        data.allyId = ally.UserId ?? string.Empty;
        data.allyActorId = ally.ActorNumber;
        data.allyUsername = allyUsername;
        data.allyHero = allyHero;
        data.LogPvpData();
    }

    /// <summary>The room options of every online match: two players, user ids published, the two times to live.</summary>
    public static RoomOptions Options(NetworkParams networkParams, bool isVisible) => new()
    {
        MaxPlayers = MaxPlayersPerGame,
        IsVisible = isVisible,
        PublishUserId = true,
        PlayerTtlMilliseconds = (int)(networkParams.playerTimeToLive * 1000),
        EmptyRoomTtlMilliseconds = (int)(networkParams.emptyRoomTimeToLive * 1000),
    };

    /// <summary>A member without a known hero cannot be played against: logged, and the match does not start.</summary>
    public static bool TryEnemyHero(RoomPlayer enemy, out HeroData hero)
    {
        hero = HeroOf(enemy)!;
        if (hero is not null) return true;
        Log.Error("The other player " + enemy.NickName + " chose no hero we know; the match cannot start.");
        return false;
    }
}
