using Kalvora.Engine;
using Kalvora.Game.core;

namespace Kalvora.Game.profile;

/// <summary>
/// The player profile: name, money and the owned choices, loaded from the save store at start.
/// Published in <see cref="_akun"/> at creation; holds the game manager in <see cref="gm"/>.
/// </summary>
public sealed class akun : Component
{
    public static akun? _akun;

    public game_manager? gm;
    public string nama = "";
    public int akun_uang;
    public int jumlah_truk;
    public int head_id;
    public int loadbak_id;

    protected override void Awake()
    {
        _akun = this;
    }

    protected override void OnDestroy()
    {
        if (_akun == this) _akun = null;
    }
}
