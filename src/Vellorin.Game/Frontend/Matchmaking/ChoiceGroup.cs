/*
 * Turns the items a subclass supplies into a column of buttons and tracks the chosen one as an
 * item and an index that change together. A press runs through OnPressed and SelectAtIndex to
 * SetChosenObject, which stores both, recolours the buttons and then raises OnChoiceChanged.
 * Clearing the choice recolours too but raises no event, so listeners hear only of selections.
 * Buttons exist only between OnEnable and OnDisable, so indices are valid just for that span.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Frontend.Matchmaking;

/// <summary>
/// A list of buttons, one per item, of which at most one is chosen. Filled when enabled, emptied when
/// disabled. Subclasses give the items and how a button shows its item.
/// </summary>
public abstract class ChoiceGroup<T> : Component where T : class
{
    public Transform? choicesParentTransform;
    public readonly List<ChoiceButton<T>> Choices = [];
    public int chosenObjectIndex = -1;
    public Vector2Layout layout = new(0, 0, 400, 58, 70);

    /// <summary>Handlers called when the choice changes.</summary>
    public event System.Action? OnChoiceChanged;

    public T? ChosenObject { get; private set; }

    public int NumberOfChoices => Choices.Count;

    protected override bool WantsUpdate => false;

    public abstract List<T> GetAllObjects();

    protected abstract string LabelOf(T item);

    /// <summary>
    /// Runs once all buttons exist, so an override can already select one, for example with
    /// SelectFirst.
    /// </summary>
    protected virtual void AfterOnEnable() { }

    protected override void OnEnable()
    {
        Clear();
        if (choicesParentTransform is null) throw new InvalidOperationException(GetType().Name + " has no parent for its buttons.");
        List<T> items = GetAllObjects();
        for (int i = 0; i < items.Count; i++)
        {
            T item = items[i];
            // The loop variable is shared by all the lambdas, so each button needs its own copy;
            // otherwise every press would report the final value of i.
            int index = i;
            // With the default layout the third button sits at Y = 0 + 2 * 70 = 140, and a height
            // of 58 leaves a gap of 12.
            Button button = FrontendUi.Button(choicesParentTransform, LabelOf(item), () => OnPressed(index), new System.Numerics.Vector2(0.5f, 0f),
                new System.Numerics.Vector2(layout.X, layout.Y + i * layout.Step), new System.Numerics.Vector2(layout.Width, layout.Height), "Choice " + LabelOf(item), 24);
            Choices.Add(new ChoiceButton<T>(item, button, this, index));
        }
        AfterOnEnable();
    }

    protected override void OnDisable() => Clear();

    private void Clear()
    {
        foreach (ChoiceButton<T> choice in Choices) SceneObject.Destroy(choice.ToggleButton.SceneObject);
        Choices.Clear();
        SetNoChosenObject();
    }

    private void OnPressed(int index)
    {
        if (index < Choices.Count && Choices[index].ToggleButton.Interactable) SelectAtIndex(index);
    }

    /// <summary>
    /// Throws for an index outside the list but silently ignores a locked button, leaving the
    /// earlier choice in place.
    /// </summary>
    public void SelectAtIndex(int index)
    {
        if (index < 0 || index >= Choices.Count) throw new ArgumentOutOfRangeException(nameof(index), string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error: no object found at index {0}.", index));
        if (!Choices[index].ToggleButton.Interactable) return;
        SetChosenObject(Choices[index].Data, index);
    }

    /// <summary>The first interactable button, when there is one.</summary>
    public void SelectFirst()
    {
        int first = Choices.FindIndex(c => c.ToggleButton.Interactable);
        if (first >= 0) SelectAtIndex(first);
    }

    /// <summary>
    /// Skips the interactable check and raises the event even when the same item is chosen again.
    /// Handlers already see the new item and index.
    /// </summary>
    public void SetChosenObject(T? chosenObject, int index)
    {
        if (chosenObject is null) throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error: chosen object is null at index {0}.", index));
        ChosenObject = chosenObject;
        chosenObjectIndex = index;
        ShowChoice();
        OnChoiceChanged?.Invoke();
    }

    public void SetNoChosenObject()
    {
        ChosenObject = null;
        chosenObjectIndex = -1;
        ShowChoice();
    }

    /// <summary>
    /// Wraps at the end: of 3 choices, index 2 leads to 0. With nothing chosen, -1 leads to 0 as
    /// well.
    /// </summary>
    public int GetNextIndex() => Choices.Count == 0 ? -1 : (chosenObjectIndex + 1) % Choices.Count;

    /// <summary>
    /// Adding the count keeps the remainder from going negative at the first entry: of 4 choices,
    /// index 0 gives (0 - 1 + 4) % 4 = 3.
    /// </summary>
    public int GetPreviousIndex() => Choices.Count == 0 ? -1 : (chosenObjectIndex - 1 + Choices.Count) % Choices.Count;

    /// <summary>Flips every button's interactable flag (locked while searching).</summary>
    public void ToggleChoiceActive()
    {
        // Each button is inverted on its own, so a second call restores the earlier mix.
        foreach (ChoiceButton<T> choice in Choices) choice.ToggleButton.Interactable = !choice.ToggleButton.Interactable;
    }

    private void ShowChoice()
    {
        foreach (ChoiceButton<T> choice in Choices)
        {
            if (choice.ToggleButton.GetComponent<Image>() is { } image) image.Color = choice.indexInParent == chosenObjectIndex ? FrontendUi.Selected : UiBuilder.ButtonColor;
        }
    }
}

/// <summary>Where a choice group puts its buttons: the first one's position, their size and the step between two.</summary>
public readonly record struct Vector2Layout(float X, float Y, float Width, float Height, float Step);
