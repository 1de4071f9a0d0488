using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Skylark.Game.Dev;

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
        using var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true);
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

    /// <summary>Reads a recording; throws <see cref="InvalidDataException"/> saying what is wrong with a damaged one.</summary>
    public static FlightRecording Read(Stream stream)
    {
        var head = new byte[5];
        if (stream.ReadAtLeast(head, 5, throwOnEndOfStream: false) < 5 || Encoding.ASCII.GetString(head, 0, 4) != Magic)
            throw new InvalidDataException("not a flight recording");
        if (head[4] != Version) throw new InvalidDataException($"recording version {head[4]}, this game reads {Version}");
        try
        {
            using var deflate = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true);
            using var r = new BinaryReader(deflate, Encoding.UTF8, leaveOpen: true);
            var rec = new FlightRecording
            {
                Level = r.ReadInt32(), Seed = r.ReadInt32(), ControlMethod = r.ReadInt32(), Phase = r.ReadDouble(),
                End = (FlightEnd)r.ReadByte(), Rating = r.ReadInt32(), CrashReason = r.ReadInt32(),
                FinalPosition = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
            };
            if (rec.Level < 0 || rec.Level > 1000 || !Enum.IsDefined(rec.End) || !(rec.Phase >= 0 && rec.Phase < 1))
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
                if (!(f.Delta >= 0f && f.Delta <= 1f) || !float.IsFinite(f.Vertical + f.Horizontal + f.ThrottleAmount + f.Throttle))
                    throw new InvalidDataException($"frame {i} is damaged");
                rec.Frames.Add(f);
            }
            int events = r.ReadInt32();
            if (events < 0 || events > MaxEvents) throw new InvalidDataException($"{events} cockpit actions");
            for (int i = 0; i < events; i++)
            {
                var e = new RecordedEvent(r.ReadInt32(), (RecordedAction)r.ReadByte(), r.ReadString(), r.ReadSingle());
                if (e.Frame < 0 || e.Frame >= frames || !Enum.IsDefined(e.Action) || e.Name.Length > 64 || !float.IsFinite(e.Value))
                    throw new InvalidDataException($"cockpit action {i} is damaged");
                rec.Events.Add(e);
            }
            return rec;
        }
        catch (IOException e)
        {
            throw new InvalidDataException("the recording is cut short or damaged", e);
        }
    }

    public static FlightRecording Load(string path)
    {
        using var file = File.OpenRead(path);
        return Read(file);
    }
}

/// <summary>
/// The frames of a recording in blocks of a fixed size, so recording a long flight never copies what it has
/// and adds to the heap only once per block, not once per frame.
/// </summary>
public sealed class FrameList
{
    private const int BlockSize = 4096;
    private readonly List<RecordedFrame[]> _blocks = [];

    public int Count { get; private set; }

    public ref RecordedFrame this[int i] => ref _blocks[i / BlockSize][i % BlockSize];

    public void Add(in RecordedFrame frame)
    {
        if (Count / BlockSize >= _blocks.Count) _blocks.Add(new RecordedFrame[BlockSize]);
        _blocks[Count / BlockSize][Count % BlockSize] = frame;
        Count++;
    }

    public void Clear()
    {
        Count = 0;
        if (_blocks.Count > 1) _blocks.RemoveRange(1, _blocks.Count - 1);
    }
}
