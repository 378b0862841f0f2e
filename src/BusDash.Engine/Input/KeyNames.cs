namespace BusDash.Engine.Input;

/// <summary>How a key is named to the player: on the key binding page and in the race's key hint, in the UI font's characters.</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        Key.None => "-",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        >= Key.Kp0 and <= Key.Kp9 => "NUM " + (char)('0' + (key - Key.Kp0)),
        Key.KpDecimal => "NUM .",
        Key.KpDivide => "NUM /",
        Key.KpMultiply => "NUM *",
        Key.KpSubtract => "NUM -",
        Key.KpAdd => "NUM +",
        Key.KpEnter => "NUM ENTER",
        Key.Escape => "ESC",
        Key.Delete => "DEL",
        Key.Insert => "INS",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DOWN",
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "L ALT",
        Key.RightAlt => "R ALT",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Grave => "`",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>The key a saved or scripted name stands for: a name of <see cref="Key"/> exactly as it is spelt (not a number, not a list, not None), or null.</summary>
    public static Key? Parse(string name) =>
        name != nameof(Key.None) && Enum.TryParse(name, ignoreCase: false, out Key key) && Enum.IsDefined(key) && key.ToString() == name ? key : null;
}
