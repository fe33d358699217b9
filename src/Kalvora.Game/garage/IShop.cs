namespace Kalvora.Game.garage;

/// <summary>A shop the player opens at its service point: open shows its screen on the first or the owned choice, close drops a preview not bought.</summary>
public interface IShop
{
    /// <summary>False when the shop stays closed (nothing to fit the goods to).</summary>
    bool Open();
    void Close();
}
