/*
 * Checks the pooled effects, unit sounds and day and night lighting of a match scene, mostly by
 * running simulated frames and reading the result. Effects are taken from the pools that the scene
 * sets up, so the constructor must build the scene before a test asks for one. Where a direction
 * matters, ScreenHeading and ScreenOf project world points through the main camera, so the tests
 * judge what a player would see and not the raw rotation. Preferences are kept in a temporary
 * folder, and their path is static state shared with other tests.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Presentation;
using Vellorin.Game.Tests.Profile;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Effects;
using Vellorin.Game.Presentation.Visuals;
using MathPlus = Vellorin.Game.Presentation.Effects.MathPlus;

namespace Vellorin.Game.Tests.Presentation;

/// <summary>
/// Tests of one xUnit collection don't run in parallel with each other. That is needed here because
/// the constructor changes the static storage path of PlayerPrefs.
/// </summary>
[Collection(ProfileStaticsCollection.Name)]
public sealed class EffectsTests : IDisposable
{
    private readonly PresentationHost host = new();
    private readonly MatchSceneParts parts;
    private readonly TempFolder prefs = new();

    public EffectsTests()
    {
        // The path is set before the scene is built, so preferences read during the build already
        // come from the temporary file.
        PlayerPrefs.StoragePath = prefs.File("prefs.json");
        parts = host.BuildMatch();
        host.Step();
    }

    public void Dispose()
    {
        // The host goes first, so the folder still exists while the scene shuts down.
        host.Dispose();
        prefs.Dispose();
    }

    private UnitVisual Figure(string id, int x, int y)
    {
        var data = PresentationHost.Catalog.Units.allUnitData[0];
        return UnitFigures.Place(parts.Board, new SummonUnitAction(data, id, 1, Factions.Ally, new BoardPosition(x, y), true, true, 1, 0, 0, false));
    }

    /// <summary>Where a particle stream leaving from a point heads on the screen (canvas units, y downwards).</summary>
    private static Vector2 ScreenHeading(Vector3 from, ParticleSystemComponent stream)
    {
        var camera = CameraComponent.Main!;
        // The stream's direction is local, so its own rotation has to be applied before it can be
        // added to a world point.
        var direction = Vector3.Transform(stream.Settings.Direction, stream.Transform.Rotation);
        var a = camera.WorldToScreenPoint(from);
        // A short step along the stream is enough, as callers use only the direction of the
        // result. Its length on the screen depends on the distance to the camera.
        var b = camera.WorldToScreenPoint(from + direction * 0.3f);
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }

    private Vector2 ScreenOf(int x, int y)
    {
        var p = CameraComponent.Main!.WorldToScreenPoint(parts.Board.Visuals.GetUnitSpot(new BoardPosition(x, y)));
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(3, "-3")]
    [InlineData(0, "0")]
    public void DamageNumber_ShowsMinusTheDamage_OrABareZero(int damage, string label) =>
        Assert.Equal(label, DamageVisuals_landscape.DamageLabel(damage));

    [Theory]
    [InlineData(2, "+2")]
    [InlineData(0, "+0")]
    [InlineData(-1, "-1")]
    public void BuffNumber_ShowsTheChangeWithItsSign(int value, string label) => Assert.Equal(label, BuffAnim.Label(value));

    /// <summary>
    /// The caster stands at (2, 1). The target at (1, 3) is one column and two rows away and still
    /// takes the left stream, so a difference in columns goes before one in rows. Up and down are
    /// left for targets in the caster's own column.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "up")]
    [InlineData(1, 3, "left")]
    [InlineData(3, 1, "right")]
    [InlineData(2, 0, "down")]
    public void CopyStream_RunsTowardsTheCopiedUnit(int x, int y, string expected)
    {
        var copy = ObjectPooler.GetPooledObject(EffectTemplates.Copy).GetComponent<CopyVisuals>()!;
        var chosen = copy.Choose(Figure("caster", 2, 1), Figure("copied", x, y));
        Assert.Same(expected switch { "up" => copy.up, "down" => copy.down, "left" => copy.left, _ => copy.right }, chosen);
        // And it is seen heading there: towards the copied unit's tile as the screen shows it (a diagonal
        // target takes the sideways stream, so well within a right angle rather than straight at it).
        var heading = Vector2.Normalize(ScreenHeading(parts.Board.Visuals.GetUnitSpot(new BoardPosition(2, 1)), chosen!));
        var towards = Vector2.Normalize(ScreenOf(x, y) - ScreenOf(2, 1));
        // Both vectors have length one, so a product above 0.4 means less than about 66 degrees
        // between them.
        Assert.True(Vector2.Dot(heading, towards) > 0.4f, $"the {expected} stream heads {heading} on the screen, the copied unit is towards {towards}");
    }

    [Fact]
    public void AtSpeedFactorTwo_AReplaceEffectEndsInHalfItsTime_ButADamageNumberKeepsItsOwn()
    {
        // The factor is changed before either effect starts. The replace effect's 1 second then
        // becomes 1 / 2 = 0.5, while the damage number, set to the same second, must still be
        // there at that point.
        parts.Board.Anims.speedFactors.regular = 2f;
        var replace = ObjectPooler.GetPooledObject(EffectTemplates.Replace);
        var damage = ObjectPooler.GetPooledObject(EffectTemplates.Damage);
        damage.GetComponent<DamageVisuals_landscape>()!.animationDuration = 1f;
        replace.GetComponent<ReplaceVisuals>()!.Play(parts.Board, 1f);
        damage.GetComponent<DamageVisuals_landscape>()!.Play(2, Factions.Ally, Vector3.Zero);
        float start = host.Host.Time.TimeSinceStart;
        Assert.True(host.RunUntil(() => !replace.ActiveSelf, 2));
        // The upper bound leaves about three frames of 1/60 second for the effect to notice its
        // end and go back to the pool.
        Assert.InRange(host.Host.Time.TimeSinceStart - start, 0.49f, 0.55f);
        Assert.True(damage.ActiveSelf);
        Assert.True(host.RunUntil(() => !damage.ActiveSelf, 2));
        Assert.InRange(host.Host.Time.TimeSinceStart - start, 0.99f, 1.05f);
    }

    /// <summary>
    /// The caster is at (2, 2) and the target row is 3 throughout, so up or down comes from the
    /// faction and left or right from the target's column being below or above 2. Levels 2 and 3
    /// reach one tile, level 4 the full range.
    /// </summary>
    [Theory]
    [InlineData(3, Factions.Ally, 1, "upLeftFire", true)]
    [InlineData(4, Factions.Ally, 3, "upRightFire", false)]
    [InlineData(2, Factions.Enemy, 3, "downRightFire", true)]
    [InlineData(4, Factions.Enemy, 0, "downLeftFire", false)]
    public void FlameSkill_ChoosesItsFireBySideAndTarget_AndItsReachByLevel(int level, Factions faction, int targetColumn, string fire, bool oneTile)
    {
        var anim = ObjectPooler.GetPooledObject(EffectTemplates.Fire).GetComponent<FireAnim>()!;
        var action = new CroiseFlammesSkillAction(new BoardPosition(2, 2), level, faction, [new BoardPosition(targetColumn, 3)]);
        var routine = anim.StartRoutine(anim.Play(action));
        var expected = fire switch { "upLeftFire" => anim.upLeftFire, "upRightFire" => anim.upRightFire, "downLeftFire" => anim.downLeftFire, _ => anim.downRightFire };
        // No frame has run yet, so starting the routine must carry Play past its choice of fire at
        // once.
        Assert.Same(expected, anim.ChosenFire);
        // Seen diagonally towards the target's side of the screen, forwards for its side.
        var heading = ScreenHeading(parts.Board.Visuals.GetUnitSpot(new BoardPosition(2, 2)), expected!);
        Assert.True(Math.Sign(heading.X) == Math.Sign(ScreenOf(targetColumn, 3).X - ScreenOf(2, 2).X), $"{fire} heads {heading} on the screen");
        // Screen y grows downwards, so an ally's fire has a negative y and an enemy's a positive
        // one.
        Assert.True(faction == Factions.Ally ? heading.Y < 0 : heading.Y > 0, $"{fire} heads {heading} on the screen");
        // The sideways share of the heading is bounded on both sides, so a stream that runs
        // straight up or flat across fails.
        Assert.InRange(MathF.Abs(heading.X) / heading.Length(), 0.3f, 0.95f);
        Assert.Equal(oneTile ? anim.animationDurationWhenRangeOfOneTile : anim.animationDurationWhenFullRange, anim.ChosenDuration);
        Assert.Equal(new Vector3(oneTile ? anim.scaleForRangeOfOneTile : anim.scaleForFullRange), expected!.Transform.LocalScale);
        anim.StopRoutine(routine);
        // An action at level 1 without a target tile gives nothing to choose from and is refused,
        // rather than falling back to one of the four fires.
        Assert.Throws<ArgumentException>(() => anim.ChooseFire(new CroiseFlammesSkillAction(new BoardPosition(2, 2), 1, faction, [])));
    }

    [Fact]
    public void Bomb_FliesInAnArcOfItsHeight_AndExplodesAboveWhereItLands()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(2, 0, 4);
        // Halfway between the ends is (1, 0, 2), and the arc adds its full height of 3 there. At
        // both ends it adds nothing.
        Assert.Equal(new Vector3(1, 3, 2), MathPlus.QuadraticLerp(a, b, 3f, 0.5f, Vector3.UnitY));
        Assert.Equal(a, MathPlus.QuadraticLerp(a, b, 3f, 0f, Vector3.UnitY));
        Assert.Equal(b, MathPlus.QuadraticLerp(a, b, 3f, 1f, Vector3.UnitY));
        // Past the end the curve is not clamped: a parabola of height 3 gives 4 * 3 * 1.2 * (1 -
        // 1.2) = -2.88, below the ground.
        Assert.True(MathPlus.QuadraticLerp(a, b, 3f, 1.2f, Vector3.UnitY).Y < 0f);

        var bomb = ObjectPooler.GetPooledObject(EffectTemplates.MediumBomb).GetComponent<BombThrowVisuals>()!;
        var routine = bomb.StartRoutine(bomb.Play(a, b));
        // The coarse step lets a frame jump past the moment of landing. The explosion must still
        // sit exactly 0.75 above the target and not at an overshot point.
        Assert.True(host.RunUntil(() => !routine.IsRunning, 3, step: 0.07));
        Assert.Equal(b + new Vector3(0, 0.75f, 0), bomb.ExplosionPoint);
        Assert.False(bomb.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The limit itself is silent: a volume of 0.1 plays nothing, and 0.11 is heard.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.11f, true)]
    public void UnitSounds_PlayOnlyAboveATenthOfTheEffectsVolume_AfterAShortDelay(float volume, bool heard)
    {
        PlayerPrefs.SetFloat("SFXVolume", volume);
        var obj = new SceneObject("Sounds", host.Host);
        // The clip must outlast the wait below, since a source that has finished would look the
        // same as one that never started.
        var clip = new AudioClip("tone", new float[48000], 48000);
        var sounds = obj.AddComponent(new UnitSounds());
        var sources = new List<AudioSource>();
        // Each sound gets a source of its own, so a call that starts the wrong one leaves another
        // silent and fails the check.
        AudioSource S() { var s = obj.AddComponent(new AudioSource { Clip = clip }); sources.Add(s); return s; }
        sounds.UnitIsSummoned_Sound = S(); sounds.UnitMoves_Sound = S(); sounds.UnitAttacks_Sound = S(); sounds.UnitCasts_Sound = S();
        sounds.UnitLevelUp_Sound = S(); sounds.UnitBuffed_Sound = S(); sounds.UnitDamaged_Sound = S(); sounds.UnitDies_Sound = S();
        sounds.PlaySummonedSound(); sounds.PlayMoveSound(); sounds.PlayAttackSound(); sounds.PlayCastSound();
        sounds.PlayLevelUpSound(); sounds.PlayBuffedSound(); sounds.PlayDamagedSound(); sounds.PlayDeathSound();
        // The condition never holds, so this only lets 0.21 seconds pass in small steps, enough
        // for the delay before the sounds.
        host.RunUntil(() => false, 0.21, step: 0.01);
        Assert.All(sources, s => Assert.Equal(heard, s.IsPlaying));
    }

    [Fact]
    public void NightThenDayBeforeTheNightEnded_BothEnd_AndTheDayLightsStayOn()
    {
        var cycle = parts.DayNight;
        var night = cycle.StartRoutine(cycle.SetNightTime());
        // One frame of 0.2 seconds leaves the night transition unfinished, so the day starts while
        // both would be changing the lights.
        host.Step(0.2);
        var day = cycle.StartRoutine(cycle.SetDayTime());
        // Each routine must end by itself. One that waited for a light value the other keeps
        // changing would never finish.
        Assert.True(host.RunUntil(() => !night.IsRunning && !day.IsRunning, 3));
        Assert.True(cycle.IsDayTime);
        Assert.True(cycle.DaySun!.SceneObject.ActiveSelf);
        Assert.False(cycle.NightSun!.SceneObject.ActiveSelf);
        Assert.Equal(cycle.daySunIntensity, cycle.DaySun.Intensity, 3);
        Assert.Equal(cycle.DayFogColor, RenderSettings.For(host.Host).FogColor);
    }

    [Fact]
    public void AFastNightTransition_StillReachesTheNightLight()
    {
        // At this speed the transition has only a few frames, so the final intensity has to be
        // reached exactly and not merely approached.
        parts.Board.Anims.StaticData.speed = AnimationSpeed.LightningFast;
        var cycle = parts.DayNight;
        var night = cycle.StartRoutine(cycle.SetNightTime());
        Assert.True(host.RunUntil(() => !night.IsRunning, 2));
        Assert.Equal(cycle.nightSunIntensity, cycle.NightSun!.Intensity, 3);
        Assert.True(cycle.NightSun.SceneObject.ActiveSelf);
        Assert.False(cycle.DaySun!.SceneObject.ActiveSelf);
    }
}
