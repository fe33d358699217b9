namespace Kalvora.Engine.Save;

/// <summary>Type tag of a stored value, as written to the file.</summary>
internal enum SaveType { Int = 0, Float = 1, String = 2, Unreadable = -1 }

/// <summary>What a key holds, for readers that check a value before they use it.</summary>
public enum SaveValueKind { Absent, Int, Float, String, Unreadable }

/// <summary>
/// One stored value. A float keeps its bit pattern in <see cref="Number"/>, so every float
/// (NaN and -0 included) comes back exactly; SQLite would turn NaN into NULL.
/// </summary>
internal readonly record struct SaveValue(SaveType Type, int Number, string? Text)
{
    public static SaveValue OfInt(int value) => new(SaveType.Int, value, null);
    public static SaveValue OfFloat(float value) => new(SaveType.Float, BitConverter.SingleToInt32Bits(value), null);
    public static SaveValue OfString(string value) => new(SaveType.String, 0, value);

    /// <summary>A row that could not be read; <see cref="Text"/> says what it held. Never written.</summary>
    public static SaveValue Unreadable(string form) => new(SaveType.Unreadable, 0, form);

    public float Float => BitConverter.Int32BitsToSingle(Number);

    public SaveValueKind Kind => Type switch
    {
        SaveType.Int => SaveValueKind.Int,
        SaveType.Float => SaveValueKind.Float,
        SaveType.String => SaveValueKind.String,
        _ => SaveValueKind.Unreadable,
    };

    /// <summary>The value for a log line: "int 5", "float NaN", "text 'abc'" (long texts clipped).</summary>
    public string Describe() => Type switch
    {
        SaveType.Int => "int " + Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SaveType.Float => "float " + Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        SaveType.String => "text '" + Clip(Text!) + "'",
        _ => "unreadable (" + Text + ")",
    };

    /// <summary>At most 80 characters of a text, and how long it really is when cut.</summary>
    public static string Clip(string text) =>
        text.Length <= 80 ? text : text[..77] + "... (" + text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters)";
}

/// <summary>The file opens but is not a sound save of ours.</summary>
internal sealed class SaveFileDamagedException(string reason) : Exception(reason);
