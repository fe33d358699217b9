using Kalvora.Engine;

namespace Kalvora.Game.vehicle;

/// <summary>Switches a list of objects together from a button or toggle.</summary>
public sealed class enable_disable : Component
{
    public List<GameObject> obj = new();

    public void disable_enable(bool yesno)
    {
        foreach (var o in obj) o?.SetActive(yesno);
    }
}
