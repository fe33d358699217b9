namespace Kalvora.Lobby.Net;

/// <summary>
/// Which rooms exist and who is in each. The server asks only this, so a directory shared by
/// several server processes can stand in for the in-memory one.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Creates the room with the member in it; null on success, else the reason.</summary>
    string? TryCreate(string name, int member, int maxMembers);
    /// <summary>Puts the member in the named room; null on success, else the reason.</summary>
    string? TryJoin(string name, int member, out string roomName);
    /// <summary>Takes the member out of its room; the room's name, or null when it was in none. A room left empty is gone.</summary>
    string? Leave(int member, out bool roomRemoved);
    /// <summary>The room the member is in, or null.</summary>
    string? RoomOf(int member);
    IReadOnlyList<int> Members(string room);
    IReadOnlyList<RoomInfo> List();
    int RoomCount { get; }
}

/// <summary>The default directory: everything in this process. Names compare without regard to case.</summary>
public sealed class InMemoryRoomDirectory : IRoomDirectory
{
    sealed class Room
    {
        public required string Name;
        public required int Max;
        public readonly List<int> Members = new();
    }

    readonly Dictionary<string, Room> rooms = new(StringComparer.OrdinalIgnoreCase);
    readonly List<Room> order = new();
    readonly Dictionary<int, Room> memberRoom = new();
    readonly int maxRooms;

    public InMemoryRoomDirectory(int maxRooms = 1000) => this.maxRooms = maxRooms;

    public int RoomCount => rooms.Count;

    public string? TryCreate(string name, int member, int maxMembers)
    {
        var bad = LobbyProtocol.CheckName(name);
        if (bad != null) return bad;
        if (rooms.ContainsKey(name)) return $"a room named {name} already exists";
        if (rooms.Count >= maxRooms) return "the server has no room for another room";
        Leave(member, out _);
        var room = new Room { Name = name, Max = Math.Max(1, maxMembers) };
        room.Members.Add(member);
        rooms[name] = room;
        order.Add(room);
        memberRoom[member] = room;
        return null;
    }

    public string? TryJoin(string name, int member, out string roomName)
    {
        roomName = name;
        var bad = LobbyProtocol.CheckName(name);
        if (bad != null) return bad;
        if (!rooms.TryGetValue(name, out var room)) return $"there is no room named {name}";
        roomName = room.Name;
        if (room.Members.Contains(member)) return null;
        if (room.Members.Count >= room.Max) return $"the room {room.Name} is full ({room.Max} players)";
        Leave(member, out _);
        room.Members.Add(member);
        memberRoom[member] = room;
        return null;
    }

    public string? Leave(int member, out bool roomRemoved)
    {
        roomRemoved = false;
        if (!memberRoom.Remove(member, out var room)) return null;
        room.Members.Remove(member);
        if (room.Members.Count == 0)
        {
            rooms.Remove(room.Name);
            order.Remove(room);
            roomRemoved = true;
        }
        return room.Name;
    }

    public string? RoomOf(int member) => memberRoom.TryGetValue(member, out var r) ? r.Name : null;

    public IReadOnlyList<int> Members(string room) =>
        rooms.TryGetValue(room, out var r) ? r.Members.ToArray() : Array.Empty<int>();

    public IReadOnlyList<RoomInfo> List() => order.Select(r => new RoomInfo(r.Name, r.Members.Count, r.Max)).ToArray();
}
