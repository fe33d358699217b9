using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;

namespace Kalvora.Game.missions;

/// <summary>
/// Map-wide settings of the loaded map: the mud lighting, what hides while a job is under way, the
/// current region and its workshop, and the festive decorations the remote switch shows or hides.
/// Published in <see cref="MM"/>.
/// </summary>
public sealed class map_manager : Component
{
    /// <summary>The current host's map_manager.</summary>
    public static map_manager? MM { get => HostSlot<map_manager>.Value; set => HostSlot<map_manager>.Value = value; }

    public List<MeshRenderer> mud = new();
    public float mud_unlit, mud_lit = 1f;
    public List<GameObject> hide_on_misi = new();
    /// <summary>The workshop of the current region; the truck reset takes the truck there.</summary>
    public Transform? bengkel_posisi;
    public List<GameObject> kemerdekaan = new();
    /// <summary>Seconds of game time before the page is asked for.</summary>
    public float blog_wait_s = 2f;

    /// <summary>The region shown last; none on a map without regions.</summary>
    public map_region? region { get; private set; }
    /// <summary>True while a border switch runs, so a second volume cannot start another.</summary>
    public bool switching_region { get; set; }

    protected override void Awake()
    {
        MM = this;
        if (game_manager.GM is { } gm)
        {
            gm.MM = this;
            gm.MM_lighting = pilih_shader;
        }
    }

    protected override void Start()
    {
        region ??= GameObject.Transform.Parent?.Children.Select(t => t.GameObject.GetComponent<map_region>())
            .FirstOrDefault(r => r != null && r.GameObject.ActiveInHierarchy);
        pilih_shader(Prefs.Get(SaveKeys.shader));
        GetBlogContent();
    }

    protected override void OnDestroy()
    {
        if (MM == this) MM = null;
        if (game_manager.GM is { } gm && gm.MM == this)
        {
            gm.MM = null;
            gm.MM_lighting = null;
        }
    }

    /// <summary>Mud lighting for lighting setting <paramref name="id"/>: 0 unlit, 1 lit; other values change nothing.</summary>
    public void pilih_shader(int id)
    {
        if (id != 0 && id != 1) return;
        float v = id == 1 ? mud_lit : mud_unlit;
        foreach (var r in mud) r?.Material?.SetFloat("_unlit", v);
    }

    public void GetBlogContent() => StartCoroutine(RemoteSwitch.GetBlogContent(blog_wait_s, () => kemerdekaan));

    public static string ExtractPageContent(string html) => RemoteSwitch.ExtractPageContent(html);

    internal void RegionShown(map_region r) => region = r;
}
