using Lumora.Engine.Input;
using Xna = Microsoft.Xna.Framework.Input;

namespace Lumora.Desktop.Input;

/// <summary>Translates MonoGame key codes into the engine's keys; keys the engine does not know map to <see cref="Key.None"/>.</summary>
public static class KeyMap
{
    private static readonly Key[] Table = Build();

    public static Key ToEngine(Xna.Keys key)
    {
        int i = (int)key;
        return (uint)i < (uint)Table.Length ? Table[i] : Key.None;
    }

    private static Key[] Build()
    {
        var t = new Key[256];
        void M(Xna.Keys from, Key to) => t[(int)from] = to;
        M(Xna.Keys.Escape, Key.Escape); M(Xna.Keys.Enter, Key.Return); M(Xna.Keys.Tab, Key.Tab);
        M(Xna.Keys.Back, Key.Backspace); M(Xna.Keys.Delete, Key.Delete); M(Xna.Keys.Space, Key.Space);
        M(Xna.Keys.Left, Key.Left); M(Xna.Keys.Right, Key.Right); M(Xna.Keys.Up, Key.Up); M(Xna.Keys.Down, Key.Down);
        M(Xna.Keys.Home, Key.Home); M(Xna.Keys.End, Key.End);
        M(Xna.Keys.LeftShift, Key.LeftShift); M(Xna.Keys.RightShift, Key.RightShift);
        M(Xna.Keys.LeftControl, Key.LeftControl); M(Xna.Keys.RightControl, Key.RightControl);
        M(Xna.Keys.LeftAlt, Key.LeftAlt); M(Xna.Keys.RightAlt, Key.RightAlt);
        for (int i = 0; i < 26; i++) M(Xna.Keys.A + i, Key.A + i);
        for (int i = 0; i < 10; i++)
        {
            M(Xna.Keys.D0 + i, Key.D0 + i);
            // Bet amounts and passwords are typed on either row of digits; the engine has one key per digit.
            M(Xna.Keys.NumPad0 + i, Key.D0 + i);
        }
        for (int i = 0; i < 12; i++) M(Xna.Keys.F1 + i, Key.F1 + i);
        return t;
    }
}
