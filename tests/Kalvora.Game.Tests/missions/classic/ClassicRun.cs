/*
 * Gives the classic map tests a running game with the driver seated, and short ways to press
 * buttons, pass time and enter triggers. The constructor starts a GameRun, loads the classic scene
 * and steps until the driver is in the truck. The accessors read the scene's statics on each call,
 * so they follow scene changes. Dispose the run before starting another one.
 */
using Kalvora.Engine;
using Kalvora.Engine.Save;
using Kalvora.Game.garage;
using Kalvora.Game.missions.classic;
using Kalvora.Game.scenes;

namespace Kalvora.Game.Tests.missions.classic;

/// <summary>The classic map on the headless host: the real scene loaded whole, as the menu does, with the driver at the wheel.</summary>
public sealed class ClassicRun : IDisposable
{
    public GameRun Run { get; }
    public GameHost Host => Run.Host;
    public SaveStore Store => Run.Store;

    public ClassicRun(Action<SaveStore>? seed = null, SaveStore? store = null, bool dev = false)
    {
        Run = new GameRun(store, seed, dev);
        Run.Step(2);
        Host.LoadSceneNow(ClassicScene.Name);
        Run.Step(2);
        Run.StepUntil(() => Kit.dalam_truk, 200);
    }

    /// <summary>
    /// Throws when no classic manager exists, for example after a switch to the main scene; such
    /// tests read Main_Manager.MM directly.
    /// </summary>
    public Main_Manager MM => Main_Manager.MM ?? throw new Xunit.Sdk.XunitException("no classic manager");
    public vehicle_kit Kit => MM.truck_transform!.GetComponent<vehicle_kit>()!;
    public Muatan Holder => Muatan.MTN!;

    public void Step(int frames = 1) => Run.Step(frames);
    /// <summary>
    /// Rounds up to whole frames: with frames of 0.02 s, 0.05 s becomes 3 frames.
    /// </summary>
    public void Seconds(float s) => Run.Step((int)MathF.Ceiling(s / GameRun.Frame));
    public void Tap(string button)
    {
        Host.Input.TapButton(button);
        Step();
    }

    public GameObject Find(string name) => Run.Find(name);

    /// <summary>Calls the trigger's enter as the truck's chassis driving in would.</summary>
    public void DriveInto(Component trigger)
    {
        var chassis = Host.FindAll(g => g.Tag == "chassis" && g.ActiveInHierarchy && IsUnder(g, MM.truck_transform!)).First();
        var collider = chassis.GetComponent<Kalvora.Engine.Physics.Collider>()!;
        // OnTriggerEnter is not public, hence the reflection. The truck itself does not move, and
        // an exception from the trigger arrives wrapped in a TargetInvocationException.
        typeof(Component).GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(trigger, [collider]);
        Step();
    }

    /// <summary>
    /// Walks up the parents and counts the root itself as being under the root.
    /// </summary>
    static bool IsUnder(GameObject g, GameObject root)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
            if (t.GameObject == root) return true;
        return false;
    }

    public void Dispose() => Run.Dispose();
}
