using System.Numerics;
using PaintArena.Engine;
using Raylib_cs;

namespace PaintArena.Desktop;

/// <summary>
/// Feeds the window's mouse and keyboard to the engine each frame. The left mouse button is
/// finger 0, as a phone's first touch; touch screens reach a desktop window as that same pointer.
/// Raylib measures from the top-left corner, the engine from the bottom-left: y is flipped here.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    static readonly (Key key, KeyboardKey raylib)[] s_Keys = BuildKeyMap();

    public void Poll(InputSample sample)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        sample.screenSize = new Vector2(w, h);

        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            Vector2 m = Raylib.GetMousePosition();
            sample.pointers.Add(new PointerSample(0, new Vector2(m.X, h - m.Y)));
        }

        foreach (var (key, rl) in s_Keys) sample.keys[(int)key] = Raylib.IsKeyDown(rl);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is >= 32 and <= 0x10FFFF && !(c is >= 0xD800 and <= 0xDFFF))
                sample.typed.Append(char.ConvertFromUtf32(c));
        }
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.Add((Key.UpArrow, KeyboardKey.Up));
        map.Add((Key.DownArrow, KeyboardKey.Down));
        map.Add((Key.LeftArrow, KeyboardKey.Left));
        map.Add((Key.RightArrow, KeyboardKey.Right));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        return map.ToArray();
    }
}
