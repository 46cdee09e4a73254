namespace Vellorin.Fuzz;

/// <summary>
/// One decoder under attack: the inputs it starts from, how to feed it one input, and the errors by which it
/// may refuse an input. Any other exception is a fault.
/// </summary>
public sealed record FuzzTarget(string Name, IReadOnlyList<byte[]> Seeds, Action<byte[]> Run, Func<Exception, bool> IsRefusal);
