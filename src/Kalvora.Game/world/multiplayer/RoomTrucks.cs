/*
 * Keeps the trucks of a room in step in both directions. Lobby events come in through Handle,
 * which records member names and passes packed states to Receive; the first valid state from a
 * member spawns a truck, and later ones go to that same RemoteTruck. In the other direction,
 * Update paces the sending and Own gathers the player's truck into a TruckState. The truck and
 * name tables share the member id as key, and a name has to be known before the first state for
 * the tag to show it.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.garage.TruckModel;
using Kalvora.Game.profile;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.world.multiplayer;

/// <summary>
/// Driving together in a room: the player's truck goes out twenty times a second, and every other
/// member's truck is drawn on the map with a name tag while its states come in. A member who
/// leaves or drops, or the room or connection ending, takes the trucks away. Nothing the network
/// sends is written to the save.
/// </summary>
public sealed class RoomTrucks : Component
{
    /// <summary>States sent a second.</summary>
    public const float SendRate = 20f;

    /// <summary>
    /// Set it before the component is enabled and keep it until it is disabled: the event handler
    /// is attached and detached only at those two moments.
    /// </summary>
    public lobby? lb;
    /// <summary>The canvas the name tags sit on.</summary>
    public GameObject? tags;

    readonly Dictionary<int, RemoteTruck> trucks = new();
    /// <summary>
    /// Disabling the component clears the trucks but not these, so trucks spawned after it is
    /// enabled again still find their names.
    /// </summary>
    readonly Dictionary<int, string> names = new();
    /// <summary>
    /// Members already warned about, so a stream of unreadable packets logs one line per id while
    /// Dropped counts them all.
    /// </summary>
    readonly HashSet<int> warned = new();
    float sinceSend;
    GameObject? template;

    public IReadOnlyDictionary<int, RemoteTruck> Trucks => trucks;
    public int Dropped { get; private set; }

    protected override void OnEnable()
    {
        if (lb != null) lb.RoomEvent += Handle;
    }

    protected override void OnDisable()
    {
        if (lb != null) lb.RoomEvent -= Handle;
        Clear();
    }

    void Handle(LobbyNetEvent e)
    {
        switch (e.Kind)
        {
            case LobbyNetEventKind.JoinedRoom:
                Clear();
                foreach (var (id, name) in e.Members) names[id] = name;
                break;
            case LobbyNetEventKind.MemberJoined:
                names[e.Member] = e.Text;
                break;
            case LobbyNetEventKind.MemberLeft:
                Remove(e.Member);
                names.Remove(e.Member);
                break;
            case LobbyNetEventKind.MemberState:
                Receive(e.Member, e.State);
                break;
            case LobbyNetEventKind.LeftRoom or LobbyNetEventKind.Disconnected:
                Clear();
                names.Clear();
                break;
        }
    }

    void Receive(int member, byte[] packet)
    {
        if (!TruckState.TryUnpack(packet, out var state))
        {
            Dropped++;
            if (warned.Add(member)) Log.Warning($"room: a truck state from member {member} is not one this game reads ({packet.Length} bytes); such states are dropped");
            return;
        }
        // A truck whose object was destroyed elsewhere still has its entry here, so it is spawned
        // afresh and the entry overwritten.
        if (!trucks.TryGetValue(member, out var truck) || !truck.IsAlive())
        {
            // Without loaded content this state is discarded, uncounted, and the member's next one
            // tries again.
            if (Spawn(member, state) is not { } made) return;
            trucks[member] = truck = made;
        }
        truck.Receive(state, Time.UnscaledTime);
    }

    RemoteTruck? Spawn(int member, TruckState first)
    {
        if (Kalvora.Game.scenes.GameBoot.Content is not { } content) return null;
        // One template for every other member's truck, made when the first one comes; each copy paints itself.
        template ??= TruckTemplate.Build(content.Catalogue);
        var go = GameObject.Instantiate(template, first.Position, first.Rotation);
        go.Name = "room_truck_" + member.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 8000f;
        var box = go.AddComponent<BoxCollider>();
        // With the size below, the box reaches from 0 to 3 in height and from -6.1 to 2.9 along
        // the truck.
        box.Center = new Vector3(0, 1.5f, -1.6f);
        box.Size = new Vector3(2.4f, 3f, 9f);
        var truck = go.AddComponent<RemoteTruck>();
        truck.member = member;
        // Read once, at spawn; a state that comes before the member's name leaves it empty, and
        // the tag shows "?".
        truck.member_name = names.GetValueOrDefault(member, "");
        if (tags != null)
        {
            var label = new GameObject("tag_" + member.ToString(System.Globalization.CultureInfo.InvariantCulture), tags.Transform) { Layer = tags.Layer };
            label.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(260, 30), new Vector2(0.5f, 0f));
            var t = label.AddComponent<Text>();
            t.Value = truck.member_name.Length > 0 ? truck.member_name : "?";
            t.FontSize = 20;
            t.Bold = true;
            t.Shadow = true;
            t.Color = new Color(1f, 0.85f, 0.4f);
            label.SetActive(false);
            truck.name_tag = t;
        }
        Log.Info($"room: {truck.member_name} ({member}) drives here now");
        return truck;
    }

    void Remove(int member)
    {
        if (!trucks.Remove(member, out var truck)) return;
        if (truck.IsAlive())
        {
            Log.Info($"room: {truck.member_name} ({member}) left");
            GameObject.Destroy(truck.GameObject);
        }
    }

    void Clear()
    {
        // The ids are copied first because Remove takes entries out of the dictionary being
        // walked.
        foreach (var id in trucks.Keys.ToList()) Remove(id);
    }

    protected override void Update()
    {
        if (lb == null || lb.State != LobbyState.InRoom) return;
        sinceSend += Time.UnscaledDeltaTime;
        if (sinceSend < 1f / SendRate) return;
        // Carries the remainder over, so the average rate holds, but never more than one interval:
        // after a 0.3 s frame 0.05 s is kept, giving one extra send on the next frame and not a
        // burst.
        sinceSend = Math.Min(sinceSend - 1f / SendRate, 1f / SendRate);
        if (Own() is { } state) lb.SendState(state.Pack());
    }

    /// <summary>The player's truck as the others should see it, or null without one.</summary>
    public static TruckState? Own()
    {
        var gm = game_manager.GM;
        if (gm?.OwnedTruck is not { } truck || gm.OwnedKit is not { } kit || akun._akun is not { } a) return null;
        var vc = truck.GetComponent<Kalvora.Engine.Platform.Vehicle.VehicleController>();
        var rb = truck.GetComponent<Rigidbody>();
        var vfx = truck.GetComponent<VehicleVisualEffects>();
        var rig = truck.GetComponent<TruckRig>();
        var v = rb?.Velocity ?? Vector3.Zero;
        float forward = Vector3.Dot(v, truck.Transform.Forward);
        // A share of full lock, so 15 of 30 degrees gives 0.5; a zero maximum gives 0 and avoids
        // the division.
        float steer = vc != null && vc.maxSteerAngle > 0 ? Math.Clamp(vc.steerAngle / vc.maxSteerAngle, -1f, 1f) : 0f;
        // The order must match the slot constants in TruckLook, since receivers look ids up by
        // position. Each id travels as one byte, so 300 becomes 255.
        var ids = new[] { a.head_id, a.loadbak_id, a.lampu_id, a.atap_id, a.spion_id, a.bumper_id, a.strobo_id, a.velg_id, a.tires_id, a.cover_id, a.terpal_id, a.lbbumper_id }
            .Select(i => (byte)Math.Clamp(i, 0, 255)).ToArray();
        var look = new TruckLook(ids, rig?.paint_body?.Color ?? Color.White, rig?.paint_loadbak?.Color ?? Color.White,
            rig?.paint_glass?.Color ?? Color.White, rig?.paint_velg?.Color ?? Color.White);
        var pos = truck.Transform.Position;
        // One NaN or infinite component makes the whole sum non-finite, so a single test covers
        // all three.
        if (!float.IsFinite(pos.X + pos.Y + pos.Z) || !float.IsFinite(v.X + v.Y + v.Z)) return null;
        // TryUnpack rejects a packet above this speed, so the vector is shortened with its
        // direction kept: 250 becomes 200.
        if (v.Length() > TruckState.MaxSpeed) v = Vector3.Normalize(v) * TruckState.MaxSpeed;
        // The clock goes out in whole milliseconds, 2.5 s as 2500. The lamp and signal limits of 0
        // to 3 are those TryUnpack accepts.
        return new TruckState((uint)(Time.UnscaledTime * 1000), pos, truck.Transform.Rotation, v,
            Math.Clamp(float.IsFinite(forward) ? forward : 0, -TruckState.MaxWheelSpeed, TruckState.MaxWheelSpeed), steer,
            (byte)Math.Clamp(vfx?.light_id ?? 0, 0, 3), (byte)Math.Clamp(vfx?.sein_id ?? 0, 0, 3), vc != null && vc.brakeInput > 0.1f, look);
    }

    protected override void OnDestroy()
    {
        Clear();
        // The template outlives Clear so that later rooms can reuse it, and goes only with the
        // component.
        if (template != null) GameObject.Destroy(template);
    }
}
