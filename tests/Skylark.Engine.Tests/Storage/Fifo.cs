using System.Diagnostics;

namespace Skylark.Engine.Tests.Storage;

/// <summary>
/// A named pipe planted where the game expects a file. Opening one end blocks until the other end opens, so
/// the fifo keeps a partner waiting on a thread: code that wrongly opens the pipe meets the partner and goes
/// on (the test then fails on what it read or wrote) instead of hanging the run. Disposing releases the partner.
/// </summary>
public sealed class Fifo : IDisposable
{
    private readonly string _path;
    private readonly Thread _partner;
    private readonly bool _partnerWrites;

    private Fifo(string path, bool partnerWrites, string content)
    {
        _path = path;
        _partnerWrites = partnerWrites;
        _partner = new Thread(() =>
        {
            try
            {
                if (partnerWrites) File.WriteAllText(path, content);
                else File.ReadAllText(path);
            }
            catch (IOException) { }
        }) { IsBackground = true };
        _partner.Start();
    }

    /// <summary>Creates a fifo whose partner writes <paramref name="content"/> to whoever reads it; null where there are no fifos.</summary>
    public static Fifo? WithWriter(string path, string content) => Make(path) ? new Fifo(path, true, content) : null;

    /// <summary>Creates a fifo whose partner reads whatever is written to it; null where there are no fifos.</summary>
    public static Fifo? WithReader(string path) => Make(path) ? new Fifo(path, false, "") : null;

    private static bool Make(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false });
        mkfifo!.WaitForExit();
        return mkfifo.ExitCode == 0;
    }

    public void Dispose()
    {
        // Open the other end ourselves, so a partner still waiting in open() gets through and ends.
        if (_partner.IsAlive)
        {
            try
            {
                if (_partnerWrites) File.ReadAllText(_path);
                else File.WriteAllText(_path, "");
            }
            catch (IOException) { }
        }
        _partner.Join();
    }
}
