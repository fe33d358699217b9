using Kalvora.Engine.Save;

namespace Kalvora.Game.core;

/// <summary>A declared save-store key: its name in the store and, in the typed records, its type and default.</summary>
public abstract record SaveKey(string Name)
{
    public bool Has(SaveStore s) => s.HasKey(Name);
    public void Delete(SaveStore s) => s.DeleteKey(Name);
}

public sealed record IntKey(string Name, int Default) : SaveKey(Name)
{
    /// <summary>The stored value, or the default when the key is absent.</summary>
    public int Read(SaveStore s) => s.HasKey(Name) ? s.GetInt(Name) : Default;
    /// <summary>Like Read, but an absent key gets the default written back at once.</summary>
    public int ReadOrStoreDefault(SaveStore s)
    {
        if (!s.HasKey(Name)) s.SetInt(Name, Default);
        return s.GetInt(Name);
    }
    public void Write(SaveStore s, int value) => s.SetInt(Name, value);
}

public sealed record FloatKey(string Name, float Default) : SaveKey(Name)
{
    public float Read(SaveStore s) => s.HasKey(Name) ? s.GetFloat(Name) : Default;
    public float ReadOrStoreDefault(SaveStore s)
    {
        if (!s.HasKey(Name)) s.SetFloat(Name, Default);
        return s.GetFloat(Name);
    }
    public void Write(SaveStore s, float value) => s.SetFloat(Name, value);
}

public sealed record StringKey(string Name, string Default) : SaveKey(Name)
{
    public string Read(SaveStore s) => s.HasKey(Name) ? s.GetString(Name) : Default;
    public string ReadOrStoreDefault(SaveStore s)
    {
        if (!s.HasKey(Name)) s.SetString(Name, Default);
        return s.GetString(Name);
    }
    public void Write(SaveStore s, string value) => s.SetString(Name, value);
}
