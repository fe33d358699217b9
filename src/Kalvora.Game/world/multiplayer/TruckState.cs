using System.Buffers.Binary;
using System.Numerics;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world.multiplayer;

/// <summary>What a truck looks like: the cab, the bed and their accessories by option id, and the four paints.</summary>
public sealed record TruckLook(byte[] Ids, Color Body, Color Bed, Color Glass, Color Rims)
{
    /// <summary>Cab, bed, lamps, roof, mirrors, bumper, strobe, rims, tyres, cover, tarpaulin, rear bumper.</summary>
    public const int IdCount = 12;
    public const int Head = 0, Loadbak = 1, Lampu = 2, Atap = 3, Spion = 4, Bumper = 5, Strobo = 6, Velg = 7, Tires = 8, Cover = 9, Terpal = 10, LbBumper = 11;

    public byte this[int slot] => Ids[slot];

    public bool SameAs(TruckLook o) => Ids.AsSpan().SequenceEqual(o.Ids) && Body == o.Body && Bed == o.Bed && Glass == o.Glass && Rims == o.Rims;
}

/// <summary>
/// One member's truck as it travels between the games of a room, twenty times a second: the
/// sender's clock, the pose and speed, the lamps, and the look. Read from the network it is
/// checked field by field: a packet that is cut, too long, of another version or holds a value no
/// truck can have is dropped whole.
/// </summary>
public readonly record struct TruckState(
    uint TimeMs, Vector3 Position, Quaternion Rotation, Vector3 Velocity, float WheelSpeed, float Steer,
    byte Lights, byte Signals, bool Braking, TruckLook Look)
{
    public const byte Version = 1;
    public const int Size = 1 + 4 + 12 + 16 + 12 + 4 + 4 + 3 + TruckLook.IdCount + 12;
    /// <summary>Farthest from the map's middle a truck can be, metres.</summary>
    public const float MaxDistance = 20000f;
    public const float MaxSpeed = 200f;
    /// <summary>Wheel speed, metres a second at the tyre.</summary>
    public const float MaxWheelSpeed = 200f;

    public byte[] Pack()
    {
        var b = new byte[Size];
        var s = b.AsSpan();
        int p = 0;
        s[p++] = Version;
        BinaryPrimitives.WriteUInt32LittleEndian(s[p..], TimeMs); p += 4;
        foreach (var f in new[] { Position.X, Position.Y, Position.Z, Rotation.X, Rotation.Y, Rotation.Z, Rotation.W, Velocity.X, Velocity.Y, Velocity.Z, WheelSpeed, Steer })
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[p..], f);
            p += 4;
        }
        s[p++] = Lights;
        s[p++] = Signals;
        s[p++] = (byte)(Braking ? 1 : 0);
        Look.Ids.AsSpan(0, TruckLook.IdCount).CopyTo(s[p..]); p += TruckLook.IdCount;
        foreach (var c in new[] { Look.Body, Look.Bed, Look.Glass, Look.Rims })
        {
            s[p++] = Channel(c.R);
            s[p++] = Channel(c.G);
            s[p++] = Channel(c.B);
        }
        return b;
    }

    static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round((float.IsFinite(v) ? v : 1f) * 255f), 0, 255);

    /// <summary>Reads a packet; false, with nothing read, for anything that is not a truck state of this version.</summary>
    public static bool TryUnpack(ReadOnlySpan<byte> s, out TruckState state)
    {
        state = default;
        if (s.Length != Size || s[0] != Version) return false;
        int p = 1;
        uint time = BinaryPrimitives.ReadUInt32LittleEndian(s[p..]); p += 4;
        Span<float> f = stackalloc float[12];
        for (int i = 0; i < f.Length; i++, p += 4)
        {
            f[i] = BinaryPrimitives.ReadSingleLittleEndian(s[p..]);
            if (!float.IsFinite(f[i])) return false;
        }
        var pos = new Vector3(f[0], f[1], f[2]);
        var rot = new Quaternion(f[3], f[4], f[5], f[6]);
        var vel = new Vector3(f[7], f[8], f[9]);
        float wheel = f[10], steer = f[11];
        if (pos.Length() > MaxDistance || vel.Length() > MaxSpeed || MathF.Abs(wheel) > MaxWheelSpeed || MathF.Abs(steer) > 1f) return false;
        float len = rot.Length();
        if (len is < 0.5f or > 1.5f) return false;
        byte lights = s[p++], signals = s[p++], flags = s[p++];
        if (lights > 3 || signals > 3 || flags > 1) return false;
        var ids = s.Slice(p, TruckLook.IdCount).ToArray(); p += TruckLook.IdCount;
        var colours = new Color[4];
        for (int i = 0; i < 4; i++, p += 3) colours[i] = new Color(s[p] / 255f, s[p + 1] / 255f, s[p + 2] / 255f);
        state = new TruckState(time, pos, Quaternion.Normalize(rot), vel, wheel, steer, lights, signals, flags == 1,
            new TruckLook(ids, colours[0], colours[1], colours[2], colours[3]));
        return true;
    }
}
