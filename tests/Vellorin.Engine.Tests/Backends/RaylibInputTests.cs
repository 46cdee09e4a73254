using Vellorin.Engine.Backends;
using Vellorin.Engine.Backends.Raylib;

namespace Vellorin.Engine.Tests.Backends;

public class RaylibInputTests
{
    // A key added to our enumeration but not to the map would silently never fire in the window.
    [Fact]
    public void EveryKeyMapsToADistinctRaylibKey()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = keys.Select(RaylibInput.Map).ToArray();

        Assert.DoesNotContain(Raylib_cs.KeyboardKey.Null, mapped);
        Assert.Equal(keys.Length, mapped.Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.A, RaylibInput.Map(Key.A));
        Assert.Equal(Raylib_cs.KeyboardKey.Nine, RaylibInput.Map(Key.Digit9));
    }
}
