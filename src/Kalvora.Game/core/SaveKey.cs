using System.Globalization;
using Kalvora.Engine;
using Kalvora.Engine.Save;

namespace Kalvora.Game.core;

/// <summary>
/// A declared save-store key: its name in the store and, in the typed records, its type, default
/// and the values that fit. A stored value of another type or out of range is logged once with the
/// key and the value, reads as the default for the run, and stays in the file untouched: writing
/// that same default back (as start-up does) leaves it, only a real change replaces it.
/// </summary>
public abstract record SaveKey(string Name)
{
    public bool Has(SaveStore s) => s.HasKey(Name);
    public void Delete(SaveStore s) => s.DeleteKey(Name);

    private protected void Reject(SaveStore s, string expected, string usedInstead)
    {
        bool first = s.MarkRejected(Name);
        // The store itself has logged rows it cannot read at all.
        if (first && s.KindOf(Name) != SaveValueKind.Unreadable)
            Log.Warning($"Save key \"{Name}\" holds {s.Describe(Name)}, not {expected}; using {usedInstead} for this run and keeping the stored value.");
    }

    private protected static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    private protected static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

public sealed record IntKey(string Name, int Default) : SaveKey(Name)
{
    public int Min { get; init; } = int.MinValue;
    public int Max { get; init; } = int.MaxValue;

    /// <summary>The stored value, or the default when the key is absent or its value does not fit.</summary>
    public int Read(SaveStore s) => TryRead(s, out int v) ? v : Default;

    /// <summary>Like Read, but an absent key reads as the store's neutral 0.</summary>
    public int Get(SaveStore s) => s.HasKey(Name) ? Read(s) : 0;

    /// <summary>Like Read, but an absent key gets the default written back at once.</summary>
    public int ReadOrStoreDefault(SaveStore s)
    {
        if (!s.HasKey(Name)) s.SetInt(Name, Default);
        return Read(s);
    }

    public void Write(SaveStore s, int value)
    {
        if (value == Default && s.IsRejected(Name)) return;
        s.SetInt(Name, value);
    }

    public bool Fits(int v) => v >= Min && v <= Max;

    bool TryRead(SaveStore s, out int value)
    {
        value = 0;
        var kind = s.KindOf(Name);
        if (kind == SaveValueKind.Absent) return false;
        if (kind == SaveValueKind.Int && Fits(value = s.GetInt(Name))) return true;
        Reject(s, Expected, Num(Default));
        return false;
    }

    string Expected => (Min, Max) switch
    {
        (int.MinValue, int.MaxValue) => "a whole number",
        (_, int.MaxValue) => $"a whole number of {Num(Min)} or more",
        _ => $"a whole number from {Num(Min)} to {Num(Max)}",
    };
}

public sealed record FloatKey(string Name, float Default) : SaveKey(Name)
{
    public float Min { get; init; } = float.MinValue;
    public float Max { get; init; } = float.MaxValue;
    /// <summary>
    /// How far past a limit the game itself may leave the value (one frame's step of filling or
    /// burning): above the top it is read as it is (that fuel stays in the tank), below the bottom as the bottom.
    /// </summary>
    public float Slack { get; init; }

    public float Read(SaveStore s) => TryRead(s, out float v) ? v : Default;
    public float Get(SaveStore s) => s.HasKey(Name) ? Read(s) : 0f;

    public float ReadOrStoreDefault(SaveStore s)
    {
        if (!s.HasKey(Name)) s.SetFloat(Name, Default);
        return Read(s);
    }

    public void Write(SaveStore s, float value)
    {
        if (value.Equals(Default) && s.IsRejected(Name)) return;
        s.SetFloat(Name, value);
    }

    bool TryRead(SaveStore s, out float value)
    {
        value = 0f;
        var kind = s.KindOf(Name);
        if (kind == SaveValueKind.Absent) return false;
        if (kind == SaveValueKind.Float)
        {
            float v = s.GetFloat(Name);
            if (float.IsFinite(v) && v >= Min - Slack && v <= Max + Slack)
            {
                value = Math.Max(v, Min);
                return true;
            }
        }
        Reject(s, $"a number from {Num(Min)} to {Num(Max)}", Num(Default));
        return false;
    }
}

public sealed record StringKey(string Name, string Default) : SaveKey(Name)
{
    /// <summary>Longest value used; a longer one is cut (the stored text stays whole). 0 for no limit.</summary>
    public int MaxLength { get; init; }

    public string Read(SaveStore s) => TryRead(s, out string v) ? v : Default;
    public string Get(SaveStore s) => s.HasKey(Name) ? Read(s) : "";

    public string ReadOrStoreDefault(SaveStore s)
    {
        if (!s.HasKey(Name)) s.SetString(Name, Default);
        return Read(s);
    }

    public void Write(SaveStore s, string value)
    {
        if (value == Default && s.IsRejected(Name)) return;
        s.SetString(Name, value);
    }

    bool TryRead(SaveStore s, out string value)
    {
        value = "";
        var kind = s.KindOf(Name);
        if (kind == SaveValueKind.Absent) return false;
        if (kind == SaveValueKind.String)
        {
            string v = s.GetString(Name);
            if (MaxLength > 0 && v.Length > MaxLength)
            {
                int keep = char.IsHighSurrogate(v[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
                if (s.MarkRejected(Name))
                    Log.Warning($"Save key \"{Name}\" holds a text of {Num(v.Length)} characters, more than {Num(MaxLength)}; its start is used and the stored value is kept.");
                v = v[..keep];
            }
            value = v;
            return true;
        }
        // Colours and placements are checked by their readers, which know what to fall back to.
        Reject(s, "a text", Default.Length > 0 ? "\"" + Default + "\"" : "an empty text");
        return false;
    }
}
