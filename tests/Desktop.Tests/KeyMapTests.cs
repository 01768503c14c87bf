/*
 * Checks that the key map lists each engine key exactly once, whatever the order, and uses no
 * window key twice.
 */
using Engine.Input;
using Herdline.Desktop.Input;

namespace Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void EveryEngineKey_HasOneDistinctWindowKey()
    {
        Assert.Equal(Enum.GetValues<Key>().Order(), KeyMap.Keys.Select(k => k.Key).Order());
        Assert.Equal(KeyMap.Keys.Count, KeyMap.Keys.Select(k => k.Code).Distinct().Count());
        Assert.Contains((Key.Digit7, Raylib_cs.KeyboardKey.Seven), KeyMap.Keys);
    }
}
