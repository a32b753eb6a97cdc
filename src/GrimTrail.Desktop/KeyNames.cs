using System.Text;
using GrimTrail.Engine.Input;

namespace GrimTrail.Desktop;

/// <summary>
/// Key names as the window library spells them without its <c>KEY_</c> prefix (<c>ENTER</c>,
/// <c>KP_ENTER</c>, <c>PAGE_UP</c>, <c>LEFT_SHIFT</c>, <c>F11</c>, <c>A</c>, <c>ZERO</c>), matched without
/// regard to case; a digit also goes by itself (<c>0</c> is <c>ZERO</c>).
/// </summary>
internal static class KeyNames
{
    private static readonly Dictionary<string, Key> ByName = Build();

    public static Key? Find(string name)
        => ByName.TryGetValue(name, out var key) ? key : null;

    /// <summary>The library's name of a key: words of the enum name in capitals, joined by '_'.</summary>
    internal static string NameOf(Key key)
    {
        var name = key.ToString();
        if (name.StartsWith("Keypad", StringComparison.Ordinal))
        {
            name = "Kp" + name["Keypad".Length..];
        }

        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsAsciiLetterUpper(name[i]))
            {
                text.Append('_');
            }

            text.Append(char.ToUpperInvariant(name[i]));
        }

        return text.ToString();
    }

    private static Dictionary<string, Key> Build()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                names[NameOf(key)] = key;
            }
        }

        for (var digit = 0; digit <= 9; digit++)
        {
            names[((char)('0' + digit)).ToString()] = Key.Zero + digit;
        }

        return names;
    }
}
