using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;

namespace Kalvora.Game.missions.classic;

/// <summary>A heap of tipped sand on the ground: it grows from nothing to <see cref="scaler"/> over <see cref="time"/> seconds.</summary>
public sealed class pasir_done : Component
{
    public GameObject? pasir;
    public float time = 3f;
    public Vector3 scaler = Vector3.One;

    protected override void Start()
    {
        if (pasir == null) return;
        pasir.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        Tweens.ScaleTo(pasir.Transform, scaler, time);
    }
}
