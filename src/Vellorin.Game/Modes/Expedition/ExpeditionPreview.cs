/*
 * Registers one extra scene per debug view. Each builds the normal expedition scene for the
 * resolved stage, then adds a component that holds the scene's parts and the view name and opens
 * the wanted screen shortly after it starts, without any play leading up to it.
 */
using System.Collections;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>Debug views of the map for screenshots: "ExpeditionGame:loot", ":defeat" and ":victory" open that screen at once.</summary>
public sealed class ExpeditionPreview : Component
{
    public ExpeditionGameScene.Parts? parts;
    public string view = string.Empty;

    protected override bool WantsUpdate => false;

    public static void Register(SceneManager scenes)
    {
        foreach (string view in new[] { "loot", "defeat", "victory" })
        {
            scenes.Register(Frontend.SceneNames.ExpeditionGame + ":" + view, scene =>
            {
                ExpeditionGameScene.Parts parts = ExpeditionGameScene.Build(scene, ExpeditionSetup.ResolveStage()!);
                new SceneObject("Expedition Preview", scene.Host).AddComponent(new ExpeditionPreview { parts = parts, view = view });
            });
        }
    }

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return Wait.Seconds(0.3f);
        if (parts is null) yield break;
        switch (view)
        {
            case "loot":
                // Keeps the loots at indexes 1, 5, 9 and so on, so a catalogue of ten gives three
                // to show.
                parts.Loot.LootsData = [.. ExpeditionCatalog.Instance!.Loots.Where((_, i) => i % 4 == 1)];
                // Started alongside instead of awaited, because the picker below has to be pressed
                // while the loot phase is still running.
                StartRoutine(parts.Loot.RunPhase());
                yield return Wait.Seconds(0.2f);
                parts.LootUi.ShownPickers.First().Press();
                break;
            case "defeat":
                parts.Stage.Player!.Lives = 0;
                parts.Lives.ShowLives(3);
                // Takes away hearts 0, 1 and 2, the same three just shown.
                for (int i = 0; i < 3; i++) parts.Lives.RemoveHeart(i);
                yield return parts.EndUi.ShowDefeatBanner();
                break;
            case "victory":
                parts.EndUi.ShowVictoryBanner();
                break;
        }
    }
}
