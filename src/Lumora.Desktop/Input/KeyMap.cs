using Lumora.Engine.Input;
using Xna = Microsoft.Xna.Framework.Input;

namespace Lumora.Desktop.Input;

/// <summary>
/// Translates MonoGame key codes and the window system's (SDL) key codes into the engine's keys; keys the engine
/// does not know map to <see cref="Key.None"/>.
/// </summary>
public static class KeyMap
{
    private static readonly Key[] Table = Build();

    /// <summary>SDL marks the key codes of keys without a character by this bit over their scancode.</summary>
    private const int SdlScancodeBit = 1 << 30;

    private static readonly Dictionary<int, Key> SdlTable = BuildSdl();

    public static Key ToEngine(Xna.Keys key)
    {
        int i = (int)key;
        return (uint)i < (uint)Table.Length ? Table[i] : Key.None;
    }

    /// <summary>The engine key of an SDL key code (the character for printable keys, the scancode with bit 30 for the others).</summary>
    public static Key FromSdl(int keyCode) => SdlTable.GetValueOrDefault(keyCode, Key.None);

    private static Dictionary<int, Key> BuildSdl()
    {
        var t = new Dictionary<int, Key>
        {
            ['\r'] = Key.Return, [27] = Key.Escape, ['\t'] = Key.Tab, ['\b'] = Key.Backspace, [127] = Key.Delete, [' '] = Key.Space,
        };
        void Scan(int scancode, Key to) => t[SdlScancodeBit | scancode] = to;
        Scan(79, Key.Right); Scan(80, Key.Left); Scan(81, Key.Down); Scan(82, Key.Up);
        Scan(74, Key.Home); Scan(77, Key.End);
        Scan(88, Key.Return); // the keypad's Enter
        Scan(224, Key.LeftControl); Scan(225, Key.LeftShift); Scan(226, Key.LeftAlt);
        Scan(228, Key.RightControl); Scan(229, Key.RightShift); Scan(230, Key.RightAlt);
        for (int i = 0; i < 26; i++) t['a' + i] = Key.A + i;
        for (int i = 0; i < 10; i++) t['0' + i] = Key.D0 + i;
        // The keypad's 1 to 9 and then 0.
        for (int i = 0; i < 9; i++) Scan(89 + i, Key.D1 + i);
        Scan(98, Key.D0);
        for (int i = 0; i < 12; i++) Scan(58 + i, Key.F1 + i);
        return t;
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
