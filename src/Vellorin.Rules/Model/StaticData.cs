namespace Vellorin.Rules.Model;

/// <summary>
/// Who plays the current match on this device: player ids, actor numbers, names and heroes, mode and
/// animation speed. Filled by the front end before a match. Each device owns its own instance and hands
/// it to the components of its match, so two devices can run in one process.
/// </summary>
public sealed class StaticData
{
    public AnimationSpeed speed;
    public GameMode gameMode;
    public string enemyId = string.Empty;
    public int enemyActorId;
    public string enemyUsername = string.Empty;
    public HeroData? enemyHero;
    public string allyId = string.Empty;
    public int allyActorId;
    public string allyUsername = string.Empty;
    public HeroData? allyHero;

    /// <summary>Ally when the id is the ally's (tested first), Enemy when it is the enemy's.</summary>
    public Factions GetPlayerFaction(string playerId)
    {
        if (playerId == allyId) return Factions.Ally;
        if (playerId == enemyId) return Factions.Enemy;
        throw new ArgumentException("Unknown player id " + playerId + ".");
    }

    public bool IsAlly(string playerId) => GetPlayerFaction(playerId) == Factions.Ally;

    public bool IsEnemy(string playerId) => GetPlayerFaction(playerId) == Factions.Enemy;

    public string GetPlayerId(Factions faction) => faction == Factions.Ally ? allyId : enemyId;

    public string GetPlayerUsername(Factions faction) => faction == Factions.Ally ? allyUsername : enemyUsername;

    public int GetActorId(string playerId) => GetPlayerFaction(playerId) == Factions.Ally ? allyActorId : enemyActorId;

    public HeroData? GetHero(Factions faction) => faction == Factions.Ally ? allyHero : enemyHero;

    public void LogPvpData()
    {
        RulesLog.Info("Ally id: " + allyId + ". Ally username: " + allyUsername + ". Enemy id: " + enemyId + ". Enemy username: " + enemyUsername + ".");
        RulesLog.Info("Ally hero: " + allyHero?.GetLocalizedName() + ". Enemy hero: " + enemyHero?.GetLocalizedName());
    }
}
