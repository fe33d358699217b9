using System.Collections;
using Kalvora.Engine;

namespace Kalvora.Game.vehicle;

/// <summary>Removes its object <see cref="time_to_destroy"/> seconds of game time after it starts.</summary>
public sealed class destroy : Component
{
    public int time_to_destroy;

    protected override void Start() => StartCoroutine(Remove());

    IEnumerator Remove()
    {
        yield return new WaitForSeconds(Math.Max(0, time_to_destroy));
        GameObject.Destroy(GameObject);
    }
}
