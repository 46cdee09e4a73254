using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Frontend;

/// <summary>A unit level as one picture per level: exactly the picture of the level is shown, none outside the range.</summary>
public sealed class LevelDisplay : Component
{
    public readonly List<SceneObject> ImagesByLevel = [];

    public int Level { get; private set; }

    protected override bool WantsUpdate => false;

    public void SetLevel(int level)
    {
        Level = level;
        for (int i = 0; i < ImagesByLevel.Count; i++) ImagesByLevel[i].SetActive(i + 1 == level);
    }

    /// <summary>Four star rows, one per level, in a box of the given size.</summary>
    public static LevelDisplay Build(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 26)
    {
        var holder = UiBuilder.Rect(parent, "Level Display");
        holder.GetComponent<RectTransform>()!.Place(anchor, position, size);
        var display = holder.AddComponent<LevelDisplay>();
        for (int level = 1; level <= Rules.Model.UnitData.MaxLevel; level++)
        {
            var stars = UiBuilder.Label(holder.Transform, new string('★', level), fontSize, TextAlignment.Left, "Level " + level);
            stars.GetComponent<RectTransform>()!.Stretch();
            stars.GetComponent<Text>()!.Color = FrontendUi.Accent;
            display.ImagesByLevel.Add(stars);
        }
        display.SetLevel(1);
        return display;
    }
}
