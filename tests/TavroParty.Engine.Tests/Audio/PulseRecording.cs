/*
 * Captures what the null sink plays by running parecord and turning its raw byte stream into
 * floats. The constructor starts the process and a background task, ReadAll, which appends to the
 * sample list until the stream ends. Count and Snapshot may be called meanwhile, because each
 * access to the list takes the same lock.
 */
using System.Diagnostics;

namespace TavroParty.Engine.Tests.Audio;

/// <summary>parecord on the sink's monitor, mono float samples gathered as they arrive.</summary>
internal sealed class PulseRecording : IDisposable
{
    private readonly Process process;
    private readonly List<float> samples = new();
    private readonly Task reader;

    public PulseRecording(string server)
    {
        var info = new ProcessStartInfo("parecord") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--raw", "--format=float32le", "--rate=44100", "--channels=1", "--latency-msec=20", "-d", PulseNullSink.SinkName + ".monitor" })
            info.ArgumentList.Add(a);
        info.Environment["PULSE_SERVER"] = server;
        process = Process.Start(info)!;
        // The handler discards the text, but reading it keeps parecord from blocking on a full
        // error pipe.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        reader = Task.Run(ReadAll);
    }

    public int Count { get { lock (samples) return samples.Count; } }

    public float[] Snapshot() { lock (samples) return samples.ToArray(); }

    private async Task ReadAll()
    {
        var stream = process.StandardOutput.BaseStream;
        var buffer = new byte[4096];
        int carry = 0;
        while (true)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(carry, buffer.Length - carry));
            if (n == 0) return;
            n += carry;
            // A read may end in the middle of a 4-byte float. With 10 bytes in hand, whole is 8,
            // two samples are stored, and the last 2 bytes move to the front for the next read to
            // complete. The carry is at most 3, so the next read has room and a result of 0 can
            // only mean the end of the stream.
            int whole = n / 4 * 4;
            lock (samples)
                for (int i = 0; i < whole; i += 4) samples.Add(BitConverter.ToSingle(buffer, i));
            carry = n - whole;
            if (carry > 0) Array.Copy(buffer, whole, buffer, 0, carry);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        // Killing parecord closes its output, which lets ReadAll finish; the wait gives it time to
        // do so before the process and its stream are released.
        reader.Wait(2000);
        process.Dispose();
    }
}
