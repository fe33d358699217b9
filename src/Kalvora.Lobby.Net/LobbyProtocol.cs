/*
 * Defines the bytes that lobby client and server exchange: a connect key for the handshake, then
 * messages that start with one MessageKind byte. The writing methods build arrays through Writer,
 * while ReadConnectKey and TryRead decode through Reader, a cursor whose methods return false when
 * the data runs short. Numbers are little-endian, and strings and blobs start with a one-byte
 * length. Writers cut lists, strings and blobs to the same limits above which the readers reject a
 * message, so both halves have to change together.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Kalvora.Lobby.Net;

/// <summary>What travels between the lobby server and the game, in both directions.</summary>
public enum MessageKind : byte
{
    // client to server
    JoinLobby = 1,
    CreateRoom = 2,
    JoinRoom = 3,
    LeaveRoom = 4,
    TruckState = 5,

    // server to client
    JoinedLobby = 64,
    RoomList = 65,
    JoinedRoom = 66,
    Refused = 67,
    LeftRoom = 68,
    MemberJoined = 69,
    MemberLeft = 70,
    MemberTruck = 71,
}

/// <summary>
/// Both counts travel as single bytes, so a decoded value lies between 0 and 255.
/// </summary>
public readonly record struct RoomInfo(string Name, int Members, int MaxMembers);

public readonly record struct MemberInfo(int Id, string Name);

/// <summary>One decoded message; which fields mean something depends on <see cref="Kind"/>.</summary>
public sealed class LobbyMessage
{
    public MessageKind Kind { get; init; }
    /// <summary>Room name (create, join, joined) or member name.</summary>
    public string Name { get; init; } = "";
    /// <summary>Member id (joined lobby: the receiver's own id).</summary>
    public int Id { get; init; }
    /// <summary>For <see cref="MessageKind.Refused"/>: the request that was refused.</summary>
    public MessageKind RefusedKind { get; init; }
    public string Reason { get; init; } = "";
    public IReadOnlyList<RoomInfo> Rooms { get; init; } = Array.Empty<RoomInfo>();
    public IReadOnlyList<MemberInfo> Members { get; init; } = Array.Empty<MemberInfo>();
    /// <summary>A truck state as the sender packed it; the server relays it without reading it.</summary>
    public byte[] Payload { get; init; } = Array.Empty<byte>();
}

public static class LobbyProtocol
{
    /// <summary>Raised whenever a message changes shape; a client of another version is turned away.</summary>
    public const ushort Version = 1;
    public const int DefaultPort = 9050;
    /// <summary>
    /// Counted in UTF-16 units, not bytes. A unit needs at most 3 bytes of UTF-8, so a name of 32
    /// takes at most 96 bytes and fits within MaxStringBytes, which is 128.
    /// </summary>
    public const int MaxNameLength = 32;
    /// <summary>
    /// Must stay at or below 255, because Blob writes the length as one byte.
    /// </summary>
    public const int MaxTruckStateBytes = 200;
    /// <summary>
    /// With 200 rooms of at most 131 bytes each (length byte, 128 name bytes, two counts), a
    /// RoomList message reaches 26,203 bytes at most.
    /// </summary>
    public const int MaxListedRooms = 200;
    /// <summary>
    /// JoinedRoom writes the member count as one byte, so this cannot go above 255.
    /// </summary>
    public const int MaxRoomMembers = 64;
    static readonly byte[] Magic = "KLOBBY"u8.ToArray();

    /// <summary>Why a name cannot be used for a room or a player, or null when it can.</summary>
    public static string? CheckName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "the name is empty";
        if (name.Length > MaxNameLength) return $"the name is longer than {MaxNameLength} characters";
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            // A proper surrogate pair is one character, so both halves are skipped together. A
            // lone half falls through to the next test and is refused, since UTF-8 cannot carry it
            // and the name would arrive changed.
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or '\u200B' or '\uFEFF')
                return "the name contains a control character";
        }
        return null;
    }

    // ---- the handshake ----

    public static byte[] WriteConnectKey(string playerName, ushort version = Version)
    {
        // Layout: 6 magic bytes, 2 version bytes, then the name with its length byte. The name
        // "Ann" gives 6 + 2 + 1 + 3 = 12 bytes.
        var w = new Writer();
        w.Bytes(Magic);
        w.U16(version);
        w.Str(playerName);
        return w.ToArray();
    }

    /// <summary>Reads a connect request. Returns the reason to refuse it, or null with the player's name.</summary>
    public static string? ReadConnectKey(ReadOnlySpan<byte> data, out string playerName)
    {
        playerName = "";
        var r = new Reader(data);
        // The checks follow the byte order: magic, version, name. Because the version is judged
        // before the name is read, a client of another version gets the version message even if
        // the rest of its key has a different layout.
        if (!r.Bytes(Magic.Length, out var magic) || !magic.SequenceEqual(Magic))
            return "not a Kalvora lobby client";
        if (!r.U16(out ushort version)) return "not a Kalvora lobby client";
        if (version != Version)
            return version < Version
                ? $"this game is older than the server (protocol {version}, server {Version}): update the game"
                : $"this game is newer than the server (protocol {version}, server {Version}): the server needs an update";
        // Leftover bytes count as damage, and the name is cleared so that a refusal never comes
        // with one. CheckName is not applied here; the server does that after accepting.
        if (!r.Str(out playerName) || !r.AtEnd) { playerName = ""; return "the connect request is damaged"; }
        return null;
    }

    // ---- writing ----

    public static byte[] JoinLobby() => new[] { (byte)MessageKind.JoinLobby };
    public static byte[] LeaveRoom() => new[] { (byte)MessageKind.LeaveRoom };
    public static byte[] LeftRoom() => new[] { (byte)MessageKind.LeftRoom };
    public static byte[] CreateRoom(string name) => WithName(MessageKind.CreateRoom, name);
    public static byte[] JoinRoom(string name) => WithName(MessageKind.JoinRoom, name);

    public static byte[] TruckState(ReadOnlySpan<byte> state)
    {
        var w = new Writer((byte)MessageKind.TruckState);
        w.Blob(state);
        return w.ToArray();
    }

    public static byte[] JoinedLobby(int id)
    {
        var w = new Writer((byte)MessageKind.JoinedLobby);
        w.I32(id);
        return w.ToArray();
    }

    public static byte[] RoomList(IReadOnlyList<RoomInfo> rooms)
    {
        var w = new Writer((byte)MessageKind.RoomList);
        // Rooms past the limit are left out silently, since ReadRoomList rejects a larger count
        // and the whole message would be lost.
        int n = Math.Min(rooms.Count, MaxListedRooms);
        w.U16((ushort)n);
        for (int i = 0; i < n; i++)
        {
            w.Str(rooms[i].Name);
            // Clamping keeps a large count from wrapping in the cast: 300 is sent as 255, not as
            // 44.
            w.U8((byte)Math.Clamp(rooms[i].Members, 0, 255));
            w.U8((byte)Math.Clamp(rooms[i].MaxMembers, 0, 255));
        }
        return w.ToArray();
    }

    public static byte[] JoinedRoom(string room, IReadOnlyList<MemberInfo> members)
    {
        var w = new Writer((byte)MessageKind.JoinedRoom);
        w.Str(room);
        // Cut to what ReadJoinedRoom accepts, which also keeps the count within its single byte.
        int n = Math.Min(members.Count, MaxRoomMembers);
        w.U8((byte)n);
        for (int i = 0; i < n; i++) { w.I32(members[i].Id); w.Str(members[i].Name); }
        return w.ToArray();
    }

    public static byte[] Refused(MessageKind what, string reason)
    {
        var w = new Writer((byte)MessageKind.Refused);
        w.U8((byte)what);
        // 120 ASCII characters fit in the 128 bytes a string may take. Text with wider characters
        // can still exceed that, and Str then cuts it again by bytes.
        w.Str(reason.Length > 120 ? reason[..120] : reason);
        return w.ToArray();
    }

    public static byte[] MemberJoined(int id, string name)
    {
        var w = new Writer((byte)MessageKind.MemberJoined);
        w.I32(id);
        w.Str(name);
        return w.ToArray();
    }

    public static byte[] MemberLeft(int id)
    {
        var w = new Writer((byte)MessageKind.MemberLeft);
        w.I32(id);
        return w.ToArray();
    }

    public static byte[] MemberTruck(int id, ReadOnlySpan<byte> state)
    {
        // The relayed form of TruckState, with the sender's id put in front. The largest is 1 + 4
        // + 1 + 200 = 206 bytes.
        var w = new Writer((byte)MessageKind.MemberTruck);
        w.I32(id);
        w.Blob(state);
        return w.ToArray();
    }

    static byte[] WithName(MessageKind kind, string name)
    {
        var w = new Writer((byte)kind);
        w.Str(name);
        return w.ToArray();
    }

    // ---- reading ----

    /// <summary>
    /// Decodes one message. Anything malformed (unknown kind, cut short, bytes left over, a length
    /// past its limit, text that is not UTF-8) gives false; this never throws.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out LobbyMessage message)
    {
        // Stays null on every false return, so callers may use the message only after true.
        message = null!;
        var r = new Reader(data);
        if (!r.U8(out byte k)) return false;
        // The cast accepts any byte. A number without a case below leaves m null and is rejected
        // after the switch.
        var kind = (MessageKind)k;
        LobbyMessage? m = null;
        switch (kind)
        {
            case MessageKind.JoinLobby or MessageKind.LeaveRoom or MessageKind.LeftRoom:
                m = new LobbyMessage { Kind = kind };
                break;
            case MessageKind.CreateRoom or MessageKind.JoinRoom:
                if (r.Str(out var name)) m = new LobbyMessage { Kind = kind, Name = name };
                break;
            case MessageKind.TruckState:
                if (r.Blob(out var blob)) m = new LobbyMessage { Kind = kind, Payload = blob };
                break;
            case MessageKind.JoinedLobby or MessageKind.MemberLeft:
                if (r.I32(out int id)) m = new LobbyMessage { Kind = kind, Id = id };
                break;
            case MessageKind.MemberJoined:
                if (r.I32(out int jid) && r.Str(out var jname)) m = new LobbyMessage { Kind = kind, Id = jid, Name = jname };
                break;
            case MessageKind.MemberTruck:
                if (r.I32(out int tid) && r.Blob(out var tblob)) m = new LobbyMessage { Kind = kind, Id = tid, Payload = tblob };
                break;
            case MessageKind.Refused:
                // The refused kind is passed on as it came, so it may be a number that MessageKind
                // does not define.
                if (r.U8(out byte what) && r.Str(out var reason))
                    m = new LobbyMessage { Kind = kind, RefusedKind = (MessageKind)what, Reason = reason };
                break;
            case MessageKind.RoomList:
                m = ReadRoomList(ref r);
                break;
            case MessageKind.JoinedRoom:
                m = ReadJoinedRoom(ref r);
                break;
        }
        // A message that decodes but leaves bytes over is rejected as well, so each kind has
        // exactly one accepted length for its content.
        if (m == null || !r.AtEnd) return false;
        message = m;
        return true;
    }

    /// <summary>
    /// The reader is passed by ref so that TryRead sees the advanced position. A copy would leave
    /// its AtEnd test looking at the start of the list.
    /// </summary>
    static LobbyMessage? ReadRoomList(ref Reader r)
    {
        // The count is checked before the list is allocated, so a packet cannot ask for room for
        // more than 200 entries.
        if (!r.U16(out ushort n) || n > MaxListedRooms) return null;
        var rooms = new List<RoomInfo>(n);
        for (int i = 0; i < n; i++)
        {
            if (!r.Str(out var name) || !r.U8(out byte members) || !r.U8(out byte max)) return null;
            rooms.Add(new RoomInfo(name, members, max));
        }
        return new LobbyMessage { Kind = MessageKind.RoomList, Rooms = rooms };
    }

    static LobbyMessage? ReadJoinedRoom(ref Reader r)
    {
        if (!r.Str(out var room) || !r.U8(out byte n) || n > MaxRoomMembers) return null;
        var members = new List<MemberInfo>(n);
        for (int i = 0; i < n; i++)
        {
            // One entry cut short discards the whole message; a partial member list is never
            // returned.
            if (!r.I32(out int id) || !r.Str(out var name)) return null;
            members.Add(new MemberInfo(id, name));
        }
        return new LobbyMessage { Kind = MessageKind.JoinedRoom, Name = room, Members = members };
    }

    /// <summary>Strings: one length byte, then UTF-8; at most <see cref="MaxStringBytes"/> bytes.</summary>
    internal const int MaxStringBytes = 4 * MaxNameLength;

    sealed class Writer
    {
        readonly List<byte> bytes = new(32);
        public Writer() { }
        public Writer(byte kind) => bytes.Add(kind);
        public void U8(byte b) => bytes.Add(b);
        /// <summary>
        /// Low byte first, matching the little-endian reads in Reader: 0x1234 is written as 34 12.
        /// </summary>
        public void U16(ushort v) { bytes.Add((byte)v); bytes.Add((byte)(v >> 8)); }
        /// <summary>
        /// The shift takes the lowest byte first and works for negative values too: -1 becomes four
        /// FF bytes.
        /// </summary>
        public void I32(int v) { for (int i = 0; i < 4; i++) bytes.Add((byte)(v >> (8 * i))); }
        public void Bytes(ReadOnlySpan<byte> b) { foreach (var x in b) bytes.Add(x); }
        public void Str(string s)
        {
            var b = Encoding.UTF8.GetBytes(s);
            // While the first byte left out is a continuation byte (bit pattern 10xxxxxx), the cut
            // lies inside a character and moves back. If a three-byte character occupies bytes 126
            // to 128, n goes from 128 to 126 and the character is dropped whole.
            int n = Math.Min(b.Length, MaxStringBytes);
            // never cut a character in half
            while (n < b.Length && n > 0 && (b[n] & 0xC0) == 0x80) n--;
            bytes.Add((byte)n);
            Bytes(b.AsSpan(0, n));
        }
        public void Blob(ReadOnlySpan<byte> b)
        {
            // A state over 200 bytes is cut, not refused, so the receiver gets only its first 200
            // bytes.
            int n = Math.Min(b.Length, MaxTruckStateBytes);
            bytes.Add((byte)n);
            Bytes(b[..n]);
        }
        public byte[] ToArray() => bytes.ToArray();
    }

    /// <summary>
    /// A cursor over the received bytes, with pos always between 0 and the length. The number reads
    /// leave pos alone when they fail, but Str and Blob may already have consumed their length
    /// byte, so callers must give up after any false.
    /// </summary>
    ref struct Reader
    {
        readonly ReadOnlySpan<byte> data;
        int pos;
        public Reader(ReadOnlySpan<byte> data) { this.data = data; pos = 0; }
        public readonly bool AtEnd => pos == data.Length;

        public bool U8(out byte b)
        {
            b = 0;
            if (pos + 1 > data.Length) return false;
            b = data[pos++];
            return true;
        }

        public bool U16(out ushort v)
        {
            v = 0;
            if (pos + 2 > data.Length) return false;
            v = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(pos, 2));
            pos += 2;
            return true;
        }

        public bool I32(out int v)
        {
            v = 0;
            if (pos + 4 > data.Length) return false;
            v = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos, 4));
            pos += 4;
            return true;
        }

        public bool Bytes(int n, out ReadOnlySpan<byte> b)
        {
            b = default;
            // The result is a view into the received data, not a copy, so it must not outlive that
            // data.
            if (n < 0 || pos + n > data.Length) return false;
            b = data.Slice(pos, n);
            pos += n;
            return true;
        }

        public bool Str(out string s)
        {
            s = "";
            if (!U8(out byte n) || n > MaxStringBytes || !Bytes(n, out var raw)) return false;
            // UTF-8 never decodes to more UTF-16 units than it has bytes, so 128 chars hold any
            // string that passed the length check.
            Span<char> chars = stackalloc char[MaxStringBytes];
            // With replacement turned off, bad UTF-8 makes the conversion fail instead of yielding
            // U+FFFD characters, and the message is rejected.
            if (Utf8.ToUtf16(raw, chars, out _, out int written, replaceInvalidSequences: false) != System.Buffers.OperationStatus.Done)
                return false;
            s = new string(chars[..written]);
            return true;
        }

        public bool Blob(out byte[] b)
        {
            b = Array.Empty<byte>();
            if (!U8(out byte n) || n > MaxTruckStateBytes || !Bytes(n, out var raw)) return false;
            // Copied because the packet buffer goes back to the pool after the receive handler,
            // while the decoded message can live longer.
            b = raw.ToArray();
            return true;
        }
    }
}
