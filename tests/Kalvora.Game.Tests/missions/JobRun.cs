using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Save;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.missions;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.missions;

/// <summary>
/// The real game with a signed-in player who owns a truck and bed <see cref="Bed"/>, loaded and
/// parked. The truck is moved into the job volumes by setting its place, as a teleport would.
/// </summary>
internal sealed class JobRun : IDisposable
{
    public const float Dt = 0.02f;
    public GameRun Run { get; }
    public int Bed { get; }

    public JobRun(int bed, int money = 200000, Action<SaveStore>? seed = null, AdFill? adFill = null)
    {
        Bed = bed;
        MissionDice.Source = new Random(1234);
        Run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("uang", money);
            s.SetInt("jumlahtruk", 1);
            s.SetInt("loadbak", bed);
            seed?.Invoke(s);
        }, adFill: adFill);
        // The profile loads one value a frame; the bed is in by the fifteenth.
        Run.Step(LoadFrames, Dt);
    }

    public const int LoadFrames = 25;

    public static game_manager Gm => game_manager.GM!;
    public GameObject Truck => Gm.OwnedTruck!;
    public Rigidbody Body => Truck.GetComponent<Rigidbody>()!;
    public kit_loadbak Kit => Gm.OwnedKit!.loadbak[Bed - 1].GetComponent<kit_loadbak>()!;
    public float Now => Time.GameTime;

    /// <summary>The job object of the owned bed's group.</summary>
    public misi Job(string id) =>
        Misi_Manager.MisiM!.Transform.Find($"misi_bak_{Bed}/{id}")!.GameObject.GetComponent<misi>()!;

    /// <summary>The first job of the owned bed's own list (not drawn by a picker) that <paramref name="match"/> accepts.</summary>
    public misi FirstJob(Func<misi, bool>? match = null) =>
        Group.list_misi.Select(o => o.GetComponent<misi>()).OfType<misi>().First(m => match?.Invoke(m) ?? true);

    public list_misi_bak Group => Misi_Manager.MisiM!.list_misi[Bed].GetComponent<list_misi_bak>()!;

    /// <summary>Loads <paramref name="job"/> at its start point and drives off with it.</summary>
    public void Load(misi job)
    {
        DriveInto(job.start_trigger!);
        Run.StepUntil(() => job.finish_trigger!.ActiveSelf, 400, Dt);
        DriveAway();
    }

    /// <summary>Puts the truck on the centre of a job point's volume and runs the frame that notices it.</summary>
    public void DriveInto(GameObject point)
    {
        var box = point.GetComponent<BoxCollider>()!;
        Truck.Transform.SetPositionAndRotation(point.Transform.TransformPoint(box.Center) with { Y = point.Transform.Position.Y }, point.Transform.Rotation);
        Physics.SyncTransforms();
        Run.Step(1, Dt);
    }

    /// <summary>Away from every job point, on the spawn point.</summary>
    public void DriveAway()
    {
        Truck.Transform.Position = Gm.truk_spawn_pos[0].Position;
        Physics.SyncTransforms();
        Run.Step(1, Dt);
    }

    public void Wait(float seconds) => Run.Step((int)MathF.Round(seconds / Dt), Dt);

    /// <summary>Steps until the condition holds; the game seconds it took.</summary>
    public float SecondsUntil(Func<bool> done, float limit)
    {
        float start = Now;
        Run.StepUntil(done, (int)(limit / Dt) + 2, Dt);
        return Now - start;
    }

    public bool Shown(string name) => Run.Find(name).ActiveSelf;

    public void Dispose()
    {
        Time.TimeScale = 1;
        MissionDice.Source = Random.Shared;
        Run.Dispose();
    }
}
