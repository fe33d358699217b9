using Kalvora.Engine;

namespace Kalvora.Game.missions;

/// <summary>The jobs of one bed; while one is under way the others hide.</summary>
public sealed class list_misi_bak : Component
{
    public List<GameObject> list_misi = new();

    protected override void Start() => enable_all_misi();

    public void enable_all_misi()
    {
        foreach (var m in list_misi) m?.SetActive(true);
    }

    /// <summary>Hides every job whose object is not named <paramref name="name"/>.</summary>
    public void select_misi(string name)
    {
        foreach (var m in list_misi)
            if (m != null && m.Name != name) m.SetActive(false);
    }
}
