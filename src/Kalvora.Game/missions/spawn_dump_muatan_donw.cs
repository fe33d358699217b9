using System.Numerics;
using Kalvora.Engine;

namespace Kalvora.Game.missions;

/// <summary>
/// Drops the tipped load: when it starts it places one copy of <see cref="done"/> at <see cref="pos"/>,
/// turned only about the vertical axis so a truck standing on a slope leaves an upright heap.
/// A copy of this object is made each time a dump bed tips its heap out; it goes once it has placed.
/// </summary>
public sealed class spawn_dump_muatan_donw : Component
{
    public Transform? pos;
    public GameObject? done;

    protected override void Start()
    {
        if (pos != null && done != null)
        {
            var r = pos.Rotation;
            var yaw = Quaternion.Normalize(new Quaternion(0, r.Y, 0, r.W));
            var heap = GameObject.Instantiate(done, pos.Position, yaw);
            heap.SetActive(true);
        }
        else Log.Warning("spawn_dump_muatan_donw: no heap or no place to put it");
        GameObject.Destroy(GameObject);
    }
}
