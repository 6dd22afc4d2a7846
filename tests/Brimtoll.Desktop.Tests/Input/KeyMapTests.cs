/*
 * Checks the mapping between engine keys and Raylib keys in both directions. The first test walks
 * the whole Key enum, so a newly added key fails until it is mapped.
 */
using Brimtoll.Desktop.Input;
using Engine;
using Raylib_cs;

namespace Brimtoll.Desktop.Tests.Input;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_a_window_key_that_maps_back()
    {
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var raylib = KeyMap.ToRaylib(key);
            Assert.NotEqual(KeyboardKey.Null, raylib);
            Assert.Equal(key, KeyMap.ToEngine(raylib));
        }
    }

    /// <summary>
    /// Several window keys may share one engine key, as KpEnter gives Enter, and one without a
    /// counterpart, such as CapsLock, gives None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Seven, Key.D7)]
    [InlineData(KeyboardKey.Q, Key.Q)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.CapsLock, Key.None)]
    public void Window_keys_map_onto_engine_keys(KeyboardKey raylib, Key engine) => Assert.Equal(engine, KeyMap.ToEngine(raylib));
}
