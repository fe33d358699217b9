using System.Collections;
using Kalvora.Engine;

namespace Kalvora.Game.world.Traffic;

/// <summary>The shortest route of checkpoints from a start to an end, for a car in taxi mode.</summary>
public sealed class TaxiScript : Component
{
    public Transform? startCheckpoint, endCheckpoint;
    public List<Transform> bestRoute = new();
    /// <summary>Route searches still running.</summary>
    public int searchCount;
    public CarAIController? controller;

    /// <summary>A straight chain pauses a frame after this many steps.</summary>
    const int StepsPerFrame = 100;
    /// <summary>A chain longer than this without a branch loops on itself (checkpoint data can do that); its search is dropped.</summary>
    public const int MaxChainSteps = 100_000;

    protected override void Start()
    {
        controller = GetComponent<CarAIController>();
        if (controller == null)
        {
            Log.Error($"The game object {Name} does not contain the CarAIController script.");
            return;
        }
        if (!controller.taxiMode) Log.Warning("Make sure to turn on the taxi mode form CarAIController in order for the car to follow the path.");
        if (!controller.isCarControlledByAI) Log.Warning("Make sure to turn on the isCarControlledByAI form CarAIController in order for the car to follow the path.");
        if (!controller.CheckPointSearch) Log.Warning("Make sure to turn on the CheckPointSearch form CarAIController in order for the car to follow the path.");
    }

    /// <summary>Starts the search from <see cref="startCheckpoint"/>, in routines that run between frames.</summary>
    public void ComputeRoute()
    {
        if (startCheckpoint == null) return;
        bestRoute.Clear();
        reached.Clear();
        searchCount++;
        StartCoroutine(Search(new List<Transform> { startCheckpoint }, spawn: r => StartCoroutine(r)));
    }

    /// <summary>
    /// The same search run to its end at once, without a host: for building a scene, where the
    /// route is worked out before anything runs. Returns whether a route was found.
    /// </summary>
    public bool ComputeRouteNow()
    {
        if (startCheckpoint == null) return false;
        bestRoute.Clear();
        reached.Clear();
        var pending = new Queue<IEnumerator>();
        searchCount++;
        pending.Enqueue(Search(new List<Transform> { startCheckpoint }, spawn: pending.Enqueue));
        while (pending.Count > 0)
        {
            var routine = pending.Dequeue();
            // Yields are only pauses; run each search to its end.
            while (routine.MoveNext()) { }
        }
        return bestRoute.Count > 0;
    }

    IEnumerator Search(List<Transform> route, Action<IEnumerator> spawn)
    {
        int steps = 0;
        // A branch may lead straight onto the end; the chain below only looks at what follows.
        if (route.Count > 1 && route[^1] == endCheckpoint)
        {
            Found(route);
            searchCount--;
            yield break;
        }
        while (true)
        {
            var last = route[^1];
            if (bestRoute.Count > 0 && route.Count >= bestRoute.Count)
            {
                searchCount--;
                yield break;
            }
            var successors = Successors(last);
            if (successors.Count > 1) break;
            steps++;
            if (steps % StepsPerFrame == 0) yield return null;
            if (steps > MaxChainSteps)
            {
                Log.Warning($"taxi route search from {startCheckpoint?.GameObject.Name} dropped: a chain of checkpoints after {last.GameObject.Name} loops without a branch");
                searchCount--;
                yield break;
            }
            var c = successors.Count == 0 ? last : successors[0]!;
            if (c == endCheckpoint)
            {
                route.Add(c);
                Found(route);
                searchCount--;
                yield break;
            }
            var after = Successors(c);
            if (after.Count == 0)
            {
                searchCount--;
                yield break;
            }
            if (after.Count == 1)
            {
                route.Add(c);
                continue;
            }
            // More than one way on from c: branch from c's predecessor, as the chain did.
            break;
        }
        foreach (var s in Successors(route[^1]))
        {
            if (s == null || route.Contains(s)) continue;
            // A route that is already as long as the best, or reaches s later than another did, cannot end up shorter.
            if (bestRoute.Count > 0 && route.Count + 1 >= bestRoute.Count) continue;
            if (reached.TryGetValue(s, out int at) && at <= route.Count + 1) continue;
            reached[s] = route.Count + 1;
            var copy = new List<Transform>(route) { s };
            searchCount++;
            spawn(Search(copy, spawn));
        }
        searchCount--;
    }

    void Found(List<Transform> route)
    {
        if (bestRoute.Count == 0 || bestRoute.Count > route.Count) bestRoute = new List<Transform>(route);
    }

    [NoClone] readonly Dictionary<Transform, int> reached = new(ReferenceEqualityComparer.Instance);

    static IReadOnlyList<Transform?> Successors(Transform t) => t.GameObject.GetComponent<CheckpointScript>()?.nextCheckpoints ?? (IReadOnlyList<Transform?>)Array.Empty<Transform?>();
}
