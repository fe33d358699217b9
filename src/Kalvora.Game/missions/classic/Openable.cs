using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;

namespace Kalvora.Game.missions.classic;

/// <summary>
/// One hinged part of a bed (a tailgate, a side, a tipping body): each swing goes to the other pose
/// over <see cref="times"/> seconds, and a swing asked for while one runs is ignored.
/// </summary>
public sealed class Openable : Component
{
    public bool isprocessing;
    public float times = 1f;
    /// <summary>Local Euler angles (degrees) of the two poses, used without <see cref="use_rotatearound"/>.</summary>
    public Vector3 close, open;
    public bool isopen;
    /// <summary>A bound input (a key of bindings.json) that swings this part by itself; empty for none.</summary>
    public string button = "";
    /// <summary>An on-screen button that swings this part by itself; empty for none.</summary>
    public string inputname = "";
    public bool use_rotatearound;
    public float derajatopen, derajatclose;
    public Vector3 sumbu_rotasi = Vector3.UnitX;

    [NoClone] Coroutine? done;

    protected override void Update()
    {
        bool key = button.Length > 0 && Input.GetButtonDown(button);
        bool screen = inputname.Length > 0 && Input.GetButtonDown(inputname);
        if (key || screen) interact();
    }

    public void interact()
    {
        if (isprocessing) return;
        isprocessing = true;
        isopen = !isopen;
        if (use_rotatearound) Tweens.RotateAround(Transform, sumbu_rotasi, isopen ? derajatopen : derajatclose, times);
        else Tweens.RotateLocal(Transform, isopen ? open : close, times);
        done = StartCoroutine(Finish(times));
    }

    System.Collections.IEnumerator Finish(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        isprocessing = false;
    }

    // A routine stops with its object; a part switched off halfway must not stay locked.
    protected override void OnDisable()
    {
        if (done is { IsDone: false }) isprocessing = false;
    }
}
