/*
 * Checks that an open modal dialog takes all keyboard and pointer input, answers once, and gives
 * way to a newer dialog. The constructor loads a scene with a large button and adds an Esc
 * listener, both of which sit behind the dialog. Every callback, in front or behind, writes a word
 * to one shared list, so comparing that list shows who received the input and in what order. Step
 * and Tap advance the headless host, since input takes effect only when frames run.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Frontend;

namespace Vellorin.Game.Tests.Frontend;

[Collection(Client.MatchScreenCollection.Name)]
public sealed class ModalDialogTests : IDisposable
{
    private readonly HeadlessBackend backend = new();
    private readonly EngineHost host;
    private readonly List<string> heard = [];
    /// <summary>
    /// Filled by the scene's build callback, so it is null until the constructor has loaded the
    /// scene.
    /// </summary>
    private Button behind = null!;

    public ModalDialogTests()
    {
        host = new EngineHost(backend) { RethrowComponentExceptions = true };
        host.MakeCurrent();
        host.Scenes.Register("Test", _ =>
        {
            var canvas = UiBuilder.Canvas("Screen");
            // The button is large and centred so that a click that slips past the dialog lands on
            // it and is heard.
            behind = FrontendUi.Button(canvas.Transform, "Behind", () => heard.Add("behind"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720));
        });
        host.Scenes.Load("Test");
        host.Input.CancelPressed += () => heard.Add("esc behind");
        Step();
    }

    public void Dispose() => host.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            backend.Advance(1f / 60f);
            host.RunFrame();
        }
    }

    private void Tap(Key key)
    {
        backend.ScriptedInput.Tap(key);
        // The second frame lets the effect of the key settle before the test checks it.
        Step(2);
    }

    private ModalDialog Open() => ModalDialog.Show("Surrender?", "Your hero leaves the field.", () => heard.Add("confirm"), () => heard.Add("cancel"));

    [Theory]
    [InlineData(Key.Enter, "confirm")]
    [InlineData(Key.Escape, "cancel")]
    public void A_key_answers_the_dialog_once_and_nothing_behind_hears_it(Key key, string answer)
    {
        Open();
        Step();
        Tap(key);
        // One entry proves both points: the answer came once, and neither the button nor the Esc
        // listener behind heard the key.
        Assert.Equal([answer], heard);
        Assert.Null(ModalDialog.CurrentlyOpenModal);
        Assert.False(host.Ui.IsModalOpen);
        // With the dialog gone, the same key reaches the screen again.
        if (key == Key.Escape)
        {
            Tap(key);
            Assert.Equal([answer, "esc behind"], heard);
        }
    }

    [Fact]
    public void The_pointer_and_tab_stay_inside_the_open_dialog()
    {
        var dialog = Open();
        Step();
        // This point lies outside the dialog, over the screen behind it.
        backend.ScriptedInput.MovePointer(40, 40);
        backend.ScriptedInput.PointerDown();
        Step();
        backend.ScriptedInput.PointerUp();
        Step();
        // Five presses are more than the dialog's two buttons, so the focus has to wrap around
        // inside it.
        for (int i = 0; i < 5; i++)
        {
            Tap(Key.Tab);
            Assert.True(host.Ui.Focused == dialog.confirmButton || host.Ui.Focused == dialog.cancelButton);
        }
        Assert.Empty(heard);
        Assert.Same(dialog, ModalDialog.CurrentlyOpenModal);
    }

    [Fact]
    public void Opening_a_second_dialog_cancels_the_first()
    {
        var first = Open();
        var second = ModalDialog.Show("Quit?", "", () => heard.Add("quit"));
        Step();
        // Replacing a dialog counts as cancelling it: its cancel callback runs, its confirm
        // callback does not.
        Assert.Equal(["cancel"], heard);
        Assert.Same(second, ModalDialog.CurrentlyOpenModal);
        Assert.True(first.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_press_that_wandered_off_a_button_is_no_click(bool wanderOff, int clicks)
    {
        var canvas = UiBuilder.Canvas("Small");
        FrontendUi.Button(canvas.Transform, "Small", () => heard.Add("small"), Vector2.Zero, new Vector2(100, 100), new Vector2(100, 50));
        Step();
        var input = backend.ScriptedInput;
        // The middle of the button: placed at (100, 100) with a size of 100 by 50, its centre is
        // (150, 125).
        input.MovePointer(150, 125);
        input.PointerDown();
        Step();
        if (wanderOff)
        {
            // The pointer leaves and comes back before the release. Press and release both happen
            // over the button, yet the excursion between them cancels the click.
            input.MovePointer(600, 400);
            Step();
            input.MovePointer(150, 125);
            Step();
        }
        input.PointerUp();
        Step();
        Assert.Equal(clicks, heard.Count(h => h == "small"));
    }
}
