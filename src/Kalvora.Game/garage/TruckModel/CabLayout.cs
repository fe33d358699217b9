using Kalvora.Game.content;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// Where everything of one cab goes, in the truck's frame: +Z forward, origin on the ground
/// midway between the front axle and the rear axle group. A hood length of 0 is a cab-over.
/// </summary>
public sealed class CabLayout
{
    public readonly float W, H, L, HoodL, HoodH, Slope, WB, R;
    public readonly int Axles;
    public readonly bool CabOver;
    /// <summary>Axle positions from the front; the first one steers (two with four axles).</summary>
    public readonly float[] AxleZ;
    public readonly float FrontZ, CabFrontZ, CabBackZ, RearZ;
    public readonly float FrameTop, BedY, CabBottom, ArchTop, Belt, Rake;
    public readonly float TyreFront, TyreRear, TrackFront, TrackRear;

    public CabLayout(CabShapeDef s)
    {
        // Content is checked on load; these floors only keep a broken file from folding the mesh.
        W = Math.Max(1.2f, s.CabWidthM);
        R = Math.Clamp(s.WheelRadiusM, 0.25f, 0.9f);
        H = Math.Max(2 * R + 0.9f, s.CabHeightM);
        L = Math.Max(1.0f, s.CabLengthM);
        HoodL = Math.Max(0, s.HoodLengthM);
        CabOver = HoodL < 0.05f;
        HoodH = CabOver ? 0 : Math.Clamp(s.HoodHeightM, 2 * R + 0.25f, H - 0.3f);
        Slope = Math.Clamp(s.RoofSlopeM, 0, 0.4f);
        WB = Math.Max(2.2f * R * 2, s.WheelbaseM);
        Axles = Math.Clamp(s.Axles, 2, 4);

        float front = WB / 2, rear = -WB / 2, tandem = Math.Max(1.3f, 2 * R + 0.25f) / 2;
        AxleZ = Axles switch
        {
            2 => [front, rear],
            3 => [front, rear + tandem, rear - tandem],
            _ => [front, front - 2 * tandem, rear + tandem, rear - tandem],
        };

        FrontZ = front + Math.Max(R + 0.35f, CabOver ? 0.55f * L + 0.2f : 0.55f * HoodL);
        CabFrontZ = CabOver ? FrontZ : FrontZ - HoodL;
        CabBackZ = CabFrontZ - L;
        RearZ = FrontZ - Math.Max(s.ChassisLengthM, WB + 1.2f);

        FrameTop = Math.Max(0.62f, 2 * R - 0.05f);
        BedY = FrameTop + 0.14f;
        CabBottom = R + (CabOver ? 0.12f : 0.25f);
        ArchTop = 2 * R + 0.08f;
        Belt = H - Math.Min(0.9f, 0.42f * (H - CabBottom));
        Rake = 0.12f + Slope * 0.6f;

        TyreFront = 0.2f + 0.16f * R;
        TyreRear = TyreFront * 1.6f;
        TrackFront = W / 2 - TyreFront / 2 - 0.04f;
        TrackRear = W / 2 - TyreRear / 2 - 0.04f;
    }

    public float RoofFront => H - Slope;
    public float FrontAxle => AxleZ[0];
    public bool Steers(int axle) => axle == 0 || (Axles == 4 && axle == 1);

    // The driver sits on the right in Indonesia.
    public float DriverX => W * 0.24f;
    public float EyeY => Belt + 0.32f;
    public float EyeZ => CabFrontZ - (CabOver ? 0.75f : 0.85f);
    public float DoorBackZ => CabBackZ + 0.12f;
    public float DoorFrontZ => CabOver ? CabFrontZ - 0.3f : CabFrontZ - 0.12f;
    public float DoorZ => (DoorBackZ + DoorFrontZ) / 2;

    /// <summary>A bed must reach back at least this far, past the last wheels.</summary>
    public float BedRearLimit => AxleZ[^1] - R - 0.3f;

    /// <summary>Hood half-width, clear of the front tyres.</summary>
    public float HoodX => Math.Min(W * 0.4f, W / 2 - TyreFront - 0.08f);
    public float HoodBottom => R + 0.2f;
    public float HeadY => CabOver ? CabBottom + 0.27f : 2 * R - 0.08f;
    public float HeadX => W / 2 - 0.3f;
    public float BumperY0 => CabOver ? CabBottom - 0.14f : R + 0.02f;
    public float BumperY1 => CabOver ? CabBottom + 0.1f : R + 0.26f;

    /// <summary>Front edge of the windscreen at height y (the screen leans back toward the roof).</summary>
    public float ScreenZ(float y) => CabFrontZ - Rake * Math.Clamp((y - Belt) / (RoofFront - Belt), 0f, 1f);
}
