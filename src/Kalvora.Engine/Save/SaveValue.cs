namespace Kalvora.Engine.Save;

/// <summary>Type tag of a stored value, as written to the file.</summary>
internal enum SaveType { Int = 0, Float = 1, String = 2 }

/// <summary>
/// One stored value. A float keeps its bit pattern in <see cref="Number"/>, so every float
/// (NaN and -0 included) comes back exactly; SQLite would turn NaN into NULL.
/// </summary>
internal readonly record struct SaveValue(SaveType Type, int Number, string? Text)
{
    public static SaveValue OfInt(int value) => new(SaveType.Int, value, null);
    public static SaveValue OfFloat(float value) => new(SaveType.Float, BitConverter.SingleToInt32Bits(value), null);
    public static SaveValue OfString(string value) => new(SaveType.String, 0, value);

    public float Float => BitConverter.Int32BitsToSingle(Number);
}

/// <summary>The file opens but is not a sound save of ours.</summary>
internal sealed class SaveFileDamagedException(string reason) : Exception(reason);
