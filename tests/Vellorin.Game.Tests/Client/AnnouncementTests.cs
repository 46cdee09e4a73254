using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Client.Preview;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Client;

[Collection(MatchScreenCollection.Name)]
public sealed class AnnouncementTests
{
    [Fact]
    public void A_recruitment_with_the_enemy_attacking_plays_the_defending_banner_shows_the_defend_sign_and_brings_the_night()
    {
        using var f = new MatchScreenFixture();
        var announcer = f.Ui.gamePhaseAnnouncer!;
        var sign = f.Board.GetComponentInChildren<AttackerDefenderSign>()!;
        var night = SceneObject.FindWithTag("Sun")!.GetComponent<SimpleDayNight>()!;
        bool done = false;
        f.Ui.StartRoutine(Then(announcer.Recruitment(Factions.Enemy), () => done = true));
        f.Step(5);
        Assert.True(announcer.announceRecruitmentWhenDefending!.IsPlaying);
        Assert.False(announcer.announceRecruitmentWhenAttacking!.IsPlaying);
        Assert.False(night.IsDayTime);
        f.StepSeconds(3f);
        Assert.True(done);
        Assert.All(sign.willDefendDuringNextFight, o => Assert.True(o.ActiveSelf));
        Assert.All(sign.willAttackDuringNextFight, o => Assert.False(o.ActiveSelf));

        done = false;
        f.Ui.StartRoutine(Then(announcer.Combat(), () => done = true));
        f.StepSeconds(3f);
        Assert.True(done);
        Assert.True(night.IsDayTime);
    }

    [Fact]
    public void A_board_without_a_sign_announces_recruitments_without_error()
    {
        using var f = new MatchScreenFixture();
        SceneObject.DestroyImmediate(f.Board.GetComponentInChildren<AttackerDefenderSign>()!.SceneObject);
        var holder = new SceneObject("Announcer", f.Host);
        var announcer = holder.AddComponent(new GamePhaseAnnouncer { announceRecruitmentWhenAttacking = f.Ui.gamePhaseAnnouncer!.announceRecruitmentWhenAttacking });
        bool done = false;
        holder.GetComponent<GamePhaseAnnouncer>()!.StartRoutine(Then(announcer.Recruitment(Factions.Ally), () => done = true));
        f.StepSeconds(3f);
        Assert.True(done);
    }

    [Fact]
    public void A_second_tip_replaces_the_first_and_restarts_the_display_time_and_a_press_during_the_pop_in_keeps_it()
    {
        using var f = new MatchScreenFixture();
        var tip = f.Ui.infoTip!;
        InfoTip.Show("first");
        f.StepSeconds(2f);
        InfoTip.Show("second");
        f.StepSeconds(1.5f);
        Assert.True(tip.IsShown);
        Assert.Equal("second", tip.Message);
        f.StepSeconds(1.5f);
        Assert.False(tip.IsShown);

        InfoTip.Show("third");
        f.Step();
        Assert.True(tip.IsPoppingIn);
        tip.OnPointerDown(null!);
        Assert.True(tip.IsShown);
        f.StepSeconds(0.5f);
        tip.OnPointerDown(null!);
        Assert.False(tip.IsShown);
    }

    [Fact]
    public void The_heroes_announcement_plays_the_three_banners()
    {
        using var f = new MatchScreenFixture();
        var heroes = f.Ui.heroesAnnouncer!;
        heroes.Init("Brewer", "Alice", new(1, 2, 3), "Singer", "Bob", new(4, 5, 6));
        Assert.Equal("Bob", heroes.enemyNickname!.Value);
        bool done = false;
        f.Ui.StartRoutine(Then(heroes.Play(), () => done = true));
        f.StepSeconds(0.6f);
        Assert.True(heroes.VSAnim!.IsPlaying);
        Assert.Equal(AnnounceGamePhaseAnim.UnfoldFromRight, heroes.EnemyAnim!.LastTrigger);
        f.StepSeconds(4f);
        Assert.True(done);
    }

    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }
}
