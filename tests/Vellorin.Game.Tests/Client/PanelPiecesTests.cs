/*
 * Checks small interface pieces: the view switcher, the card animations, the warning for a missing
 * tip, and texts that follow the language. The switcher and the animations need only a bare host
 * made current, while the language test uses a full match screen. The switcher's views, the tip
 * instance and the chosen locale are static and outlive a test, so each test sets or restores what
 * it touches.
 */
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;

namespace Vellorin.Game.Tests.Client;

[Collection(MatchScreenCollection.Name)]
public sealed class PanelPiecesTests
{
    [Fact]
    public void The_view_switcher_keeps_one_panel_up_restores_the_previous_one_and_forgets_destroyed_ones()
    {
        using var host = new EngineHost(new HeadlessBackend());
        host.MakeCurrent();
        // Views left by an earlier test would count as previous ones, so the switcher is emptied
        // here and again at the end.
        ViewSwitcher.Clear();
        var a = new SceneObject("A", host);
        var b = new SceneObject("B", host);
        var c = new SceneObject("C", host);
        ViewSwitcher.Show(a);
        ViewSwitcher.Show(b);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
        ViewSwitcher.RestorePreviousView();
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);

        ViewSwitcher.Show(c);
        // Here c is up and a is the previous view; once a is struck off there is nothing to
        // restore, so c stays.
        ViewSwitcher.DontShowAgain(a);
        ViewSwitcher.RestorePreviousView();
        Assert.True(c.ActiveSelf);

        ViewSwitcher.Show(b);
        // Now b covers c, and c is destroyed while hidden: restoring must pass over it and leave b
        // up.
        SceneObject.DestroyImmediate(c);
        ViewSwitcher.RestorePreviousView();
        Assert.True(b.ActiveSelf);
        ViewSwitcher.Clear();
    }

    [Fact]
    public void Picker_anims_start_hidden_so_a_first_hide_does_nothing_and_a_first_show_plays()
    {
        using var host = new EngineHost(new HeadlessBackend());
        host.MakeCurrent();
        var card = new SceneObject("Card", host);
        card.AddComponent<RectTransform>();
        var anims = card.AddComponent<PickerAnims>();
        // The test adds no CanvasGroup itself; it is there once PickerAnims has been added.
        var group = card.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(PickerAnims.HideClip, anims.LastClip);
        anims.Hide();
        Assert.Equal(PickerAnims.HideClip, anims.LastClip);
        anims.Show();
        // Thirty frames are half a second, enough for the show clip to reach full opacity.
        for (int i = 0; i < 30; i++)
        {
            ((HeadlessBackend)host.Backend).Advance(1 / 60.0);
            host.RunFrame();
        }
        Assert.Equal(1f, group.Alpha, 3);
        Assert.True(group.BlocksRaycasts);
        anims.Play(PickerAnims.ShowClip);
        Assert.Equal(PickerAnims.ShowClip, anims.LastClip);
    }

    [Fact]
    public void A_tip_in_a_scene_without_one_logs_the_warning()
    {
        InfoTip.instance = null;
        using var sink = Log.Capture();
        InfoTip.Show("nobody reads this");
        Assert.Equal(1, sink.Count(InfoTip.NoTipWarning));
    }

    [Fact]
    public void Interface_texts_follow_a_change_of_language()
    {
        using var f = new MatchScreenFixture();
        f.Deal(MatchScreenFixture.HandUnit("Piquier"));
        var tabLabel = f.Recruitment.recruitsTabButton!.GetComponentInChildren<Text>()!;
        Assert.Equal("Recruits", tabLabel.Value);
        try
        {
            Vellorin.Engine.L10n.Localization.SelectLocale("fr");
            Assert.Equal("Recrues", tabLabel.Value);
        }
        finally
        {
            // The locale is process-wide and other tests compare English texts, so it is put back
            // even when the check fails.
            Vellorin.Engine.L10n.Localization.SelectLocale("en");
        }
        Assert.Equal("Recruits", tabLabel.Value);
    }
}
