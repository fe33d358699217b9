/*
 * Ties particle emission to the day cycle's events: Awake finds the cycle and builds both
 * handlers, OnEnable adds them and OnDisable removes them, so a disabled object misses any change
 * raised meanwhile.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world;

/// <summary>Particle emission of the systems below this object: high from the morning, low from midnight.</summary>
public sealed class DNC_ParticleSystems : Component
{
    public DayNightCycle? dayNightCycle;
    Action? setEmissionHigh, setEmissionLow;

    protected override void Awake()
    {
        dayNightCycle = DayNightCycle.instance ?? GameObject.FindObjectOfType<DayNightCycle>(includeInactive: true);
        // Held in fields so that OnDisable hands RemoveListener the very delegates that OnEnable
        // added.
        setEmissionHigh = () => SetParticleEmission(100);
        setEmissionLow = () => SetParticleEmission(20);
    }

    protected override void OnEnable()
    {
        if (dayNightCycle == null) return;
        // Subscribing sets no rate, so the systems keep theirs until the next morning or midnight
        // event.
        dayNightCycle.onMorning.AddListener(setEmissionHigh!);
        dayNightCycle.onMidnight.AddListener(setEmissionLow!);
    }

    protected override void OnDisable()
    {
        if (dayNightCycle == null) return;
        dayNightCycle.onMorning.RemoveListener(setEmissionHigh!);
        dayNightCycle.onMidnight.RemoveListener(setEmissionLow!);
    }

    public void SetParticleEmission(int amount)
    {
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.EmissionRateOverTime = amount;
    }
}
