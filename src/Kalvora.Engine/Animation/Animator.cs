namespace Kalvora.Engine.Animation;

/// <summary>
/// Named bool, int and float parameters that small clips read each frame. A clip is a function of
/// the animator and the scaled frame time that moves transforms.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, bool> bools = new();
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, float> floats = new();
    readonly HashSet<string> triggers = new();
    readonly List<Action<Animator, float>> clips = new();

    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool v) => bools[name] = v;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int v) => ints[name] = v;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    /// <summary>Reads and clears a trigger; clips call this.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public void AddClip(Action<Animator, float> clip) => clips.Add(clip);

    protected internal override void Update()
    {
        float dt = Time.DeltaTime * Speed;
        // A clip may add clips; those run from the next frame.
        foreach (var clip in clips.ToArray()) clip(this, dt);
    }
}
