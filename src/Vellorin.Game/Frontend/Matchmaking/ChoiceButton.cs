using Vellorin.Engine.Ui;

namespace Vellorin.Game.Frontend.Matchmaking;

/// <summary>One button of a <see cref="ChoiceGroup{T}"/>: its item, its button, its group and its place in it.</summary>
public sealed class ChoiceButton<T>(T data, Button toggleButton, ChoiceGroup<T> parentGroup, int indexInParent) where T : class
{
    public T Data { get; } = data;
    public Button ToggleButton { get; } = toggleButton;
    public readonly ChoiceGroup<T> parentGroup = parentGroup;
    public readonly int indexInParent = indexInParent;
}
