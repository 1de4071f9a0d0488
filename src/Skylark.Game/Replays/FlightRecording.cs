using System.IO.Compression;
using System.Numerics;
using System.Text;
using Skylark.Engine.Core;
using Skylark.Game.Content;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Replays;

/// <summary>How a recorded flight ended.</summary>
public enum FlightEnd : byte { Left, Complete, Crashed }

/// <summary>One frame of a recorded flight: its length and the player's control values at its end.</summary>
public struct RecordedFrame
{
    /// <summary>Real seconds of the frame (before the time scale).</summary>
    public float Delta;
    public ushort Flags;
    public float Vertical, Horizontal, ThrottleAmount;
    /// <summary>The throttle lever's travel.</summary>
    public float Throttle;
    public byte Camera;

    public const ushort Up = 1, Down = 2, Left = 4, Right = 8, ThrottleHeld = 16, Brake = 32, ForwardGear = 64, Paused = 128;

    public readonly bool Has(ushort flag) => (Flags & flag) != 0;
}

/// <summary>What the player did to a cockpit control in one frame.</summary>
public enum RecordedAction : byte { Button, Switch, LandingGearLever, DrivingGearLever }

public readonly record struct RecordedEvent(int Frame, RecordedAction Action, string Name, float Value);

/// <summary>
/// A recorded flight: the level, the flight's seed, the control method, the fixed-step phase at the moment the
/// plane was made, every frame's length and control values, the cockpit actions, and how it ended (with the
/// plane's last position). Stored as a short header and a deflated body; a damaged file reads as an error,
/// never as a flight.
/// </summary>
public sealed class FlightRecording
{
    public const string Magic = "SKYR";
    public const byte Version = 1;
    /// <summary>No flight is longer than this many frames (an hour at 60 fps): a file claiming more is damaged.</summary>
    public const int MaxFrames = 60 * 60 * 60;
    public const int MaxEvents = 200_000;

    public int Level;
    public int Seed;
    public int ControlMethod;
    /// <summary>Game seconds the fixed-step clock had still to run when the plane was made.</summary>
    public double Phase;
    public FlightEnd End;
    public int Rating;
    public int CrashReason;
    public Vector3 FinalPosition;
    /// <summary>Frames after the plane was made (index 0 is that frame).</summary>
    public readonly FrameList Frames = new();
    public readonly List<RecordedEvent> Events = [];

    /// <summary>The end as one line, as a result screen would say it.</summary>
    public string EndText => End switch
    {
        FlightEnd.Complete => $"level {Level} complete, rating {Rating}%",
        FlightEnd.Crashed => $"level {Level} crashed, reason {CrashReason}",
        _ => $"level {Level} left unfinished",
    };

    public void Write(Stream stream)
    {
        stream.Write(Encoding.ASCII.GetBytes(Magic));
        stream.WriteByte(Version);
        using var deflate = new DeflateStream(stream, CompressionLevel.Optimal, leaveOpen: true);
        // The writer's many small values reach the compressor in large pieces: the same bytes come out, without a
        // call into the compressor for every four of them.
        using var buffered = new BufferedStream(deflate, 1 << 16);
        using var w = new BinaryWriter(buffered, Encoding.UTF8, leaveOpen: true);
        w.Write(Level);
        w.Write(Seed);
        w.Write(ControlMethod);
        w.Write(Phase);
        w.Write((byte)End);
        w.Write(Rating);
        w.Write(CrashReason);
        w.Write(FinalPosition.X);
        w.Write(FinalPosition.Y);
        w.Write(FinalPosition.Z);
        w.Write(Frames.Count);
        for (int i = 0; i < Frames.Count; i++)
        {
            ref readonly var f = ref Frames[i];
            w.Write(f.Delta);
            w.Write(f.Flags);
            w.Write(f.Vertical);
            w.Write(f.Horizontal);
            w.Write(f.ThrottleAmount);
            w.Write(f.Throttle);
            w.Write(f.Camera);
        }
        w.Write(Events.Count);
        foreach (var e in Events)
        {
            w.Write(e.Frame);
            w.Write((byte)e.Action);
            w.Write(e.Name);
            w.Write(e.Value);
        }
    }

    /// <summary>No cockpit control has a longer name; a recorded one is far shorter.</summary>
    public const int MaxNameChars = 64;
    /// <summary>How far from the world's origin (metres) a plane can end; a recording claiming farther is damaged.</summary>
    public const float MaxDistance = 1_000_000f;

    /// <summary>
    /// Reads a recording; throws <see cref="InvalidDataException"/> saying what is wrong with a damaged one.
    /// Every value is held to what the game itself records (levels 1 to 20, control amounts and lever travel
    /// 0 to 1, frames no longer than the clock's longest, the camera views there are, cockpit actions in frame
    /// order), so nothing a recording brings in can take the flight where the game cannot go.
    /// </summary>
    public static FlightRecording Read(Stream stream)
    {
        var head = new byte[5];
        if (stream.ReadAtLeast(head, 5, throwOnEndOfStream: false) < 5 || Encoding.ASCII.GetString(head, 0, 4) != Magic)
            throw new InvalidDataException("not a flight recording");
        if (head[4] != Version) throw new InvalidDataException($"recording version {head[4]}, this game reads {Version}");
        try
        {
            using var deflate = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true);
            using var buffered = new BufferedStream(deflate, 1 << 16);
            using var r = new BinaryReader(buffered, Encoding.UTF8, leaveOpen: true);
            var rec = new FlightRecording
            {
                Level = r.ReadInt32(), Seed = r.ReadInt32(), ControlMethod = r.ReadInt32(), Phase = r.ReadDouble(),
                End = (FlightEnd)r.ReadByte(), Rating = r.ReadInt32(), CrashReason = r.ReadInt32(),
                FinalPosition = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
            };
            if (rec.Level < 1 || rec.Level > LevelManager.LastLevel)
                throw new InvalidDataException($"it is a flight of level {rec.Level}, and the game has levels 1 to {LevelManager.LastLevel}");
            if (!Enum.IsDefined(rec.End) || !Enum.IsDefined((ControlMethod)rec.ControlMethod) || !(rec.Phase >= 0 && rec.Phase < 1)
                || rec.Seed < 0 || rec.Rating is < 0 or > 100 || !Enum.IsDefined((CrashReason)rec.CrashReason)
                || !(rec.FinalPosition.Length() <= MaxDistance))
                throw new InvalidDataException("the recording's header makes no sense");
            int frames = r.ReadInt32();
            if (frames < 1 || frames > MaxFrames) throw new InvalidDataException($"{frames} frames");
            for (int i = 0; i < frames; i++)
            {
                var f = new RecordedFrame
                {
                    Delta = r.ReadSingle(), Flags = r.ReadUInt16(), Vertical = r.ReadSingle(), Horizontal = r.ReadSingle(),
                    ThrottleAmount = r.ReadSingle(), Throttle = r.ReadSingle(), Camera = r.ReadByte(),
                };
                if (!(f.Delta >= 0f && f.Delta <= GameTime.MaximumDeltaTime) || (f.Flags & ~AllFlags) != 0
                    || !Unit(f.Vertical) || !Unit(f.Horizontal) || !Unit(f.ThrottleAmount) || !Unit(f.Throttle)
                    || f.Camera < 1 || f.Camera > PlaneTemplate.CameraViews.Length)
                    throw new InvalidDataException($"frame {i} is damaged");
                rec.Frames.Add(f);
            }
            int events = r.ReadInt32();
            if (events < 0 || events > MaxEvents) throw new InvalidDataException($"{events} cockpit actions");
            int lastFrame = 0;
            for (int i = 0; i < events; i++)
            {
                var e = new RecordedEvent(r.ReadInt32(), (RecordedAction)r.ReadByte(), ReadName(r, i), r.ReadSingle());
                bool lever = e.Action is RecordedAction.LandingGearLever or RecordedAction.DrivingGearLever;
                if (e.Frame < lastFrame || e.Frame >= frames || !Enum.IsDefined(e.Action)
                    || (lever ? e.Name.Length != 0 || !Unit(e.Value) : e.Value is not (0f or 1f)))
                    throw new InvalidDataException($"cockpit action {i} is damaged");
                lastFrame = e.Frame;
                rec.Events.Add(e);
            }
            return rec;
        }
        catch (IOException e)
        {
            throw new InvalidDataException("the recording is cut short or damaged", e);
        }
    }

    private const ushort AllFlags = RecordedFrame.Up | RecordedFrame.Down | RecordedFrame.Left | RecordedFrame.Right
        | RecordedFrame.ThrottleHeld | RecordedFrame.Brake | RecordedFrame.ForwardGear | RecordedFrame.Paused;

    private static bool Unit(float v) => v >= 0f && v <= 1f;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>A control's name as the writer stores it (its length in bytes, seven bits at a time, then UTF-8), held to <see cref="MaxNameChars"/>.</summary>
    private static string ReadName(BinaryReader r, int index)
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = r.ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            if (shift >= 7) throw new InvalidDataException($"cockpit action {index} has a damaged name"); // beyond two bytes: far too long
        }
        if (length > MaxNameChars * 3) throw new InvalidDataException($"cockpit action {index} has a damaged name");
        byte[] bytes = r.ReadBytes(length);
        if (bytes.Length < length) throw new EndOfStreamException();
        string name;
        try { name = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new InvalidDataException($"cockpit action {index} has a name that is not text"); }
        if (name.Length > MaxNameChars || name.Any(char.IsControl)) throw new InvalidDataException($"cockpit action {index} has a damaged name");
        return name;
    }

    public static FlightRecording Load(string path)
    {
        using var file = File.OpenRead(path);
        return Read(file);
    }
}

/// <summary>
/// The frames of a recording in blocks of a fixed size, so recording a long flight never copies what it has.
/// The blocks stay when the list is cleared, and <see cref="Reserve"/> makes them ahead, so that a flight
/// recorded into a reserved list adds nothing to the heap while it flies.
/// </summary>
public sealed class FrameList
{
    private const int BlockSize = 4096;
    private readonly List<RecordedFrame[]> _blocks = [];

    public int Count { get; private set; }

    /// <summary>How many frames the blocks made so far hold.</summary>
    public int Capacity => _blocks.Count * BlockSize;

    public ref RecordedFrame this[int i] => ref _blocks[i / BlockSize][i % BlockSize];

    public void Add(in RecordedFrame frame)
    {
        if (Count / BlockSize >= _blocks.Count) _blocks.Add(new RecordedFrame[BlockSize]);
        _blocks[Count / BlockSize][Count % BlockSize] = frame;
        Count++;
    }

    /// <summary>Makes the blocks for at least <paramref name="frames"/> frames now.</summary>
    public void Reserve(int frames)
    {
        int blocks = (frames + BlockSize - 1) / BlockSize;
        if (_blocks.Capacity < blocks) _blocks.Capacity = blocks;
        while (_blocks.Count < blocks) _blocks.Add(new RecordedFrame[BlockSize]);
    }

    /// <summary>Empties the list; the blocks are kept for the next recording.</summary>
    public void Clear() => Count = 0;
}
