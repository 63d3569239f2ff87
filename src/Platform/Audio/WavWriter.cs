/*
 * Streams float samples to disk as 16-bit PCM behind a 44-byte header. The constructor writes a
 * header for zero data, which also moves the file position to where samples begin. Write then
 * appends samples and calls WriteHeader again once a second's worth has gathered, and Dispose
 * writes the final sizes before closing. All of them rely on the file position standing at the end
 * of the data between calls.
 */
namespace Silverback.Platform.Audio;

/// <summary>
/// Writes mono samples to a 16-bit PCM WAV file as they come. The header's sizes are brought
/// up to date every second of sound, so a run that is killed still leaves a file that plays.
/// </summary>
public sealed class WavWriter : ISampleSink, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly FileStream _file;
    private readonly int _rate;
    private byte[] _bytes = new byte[4096];
    private long _dataBytes;
    /// <summary>
    /// Counted in samples, not bytes, so it compares directly with the rate.
    /// </summary>
    private long _sinceHeader;

    public WavWriter(string path, int sampleRate)
    {
        _rate = sampleRate;
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        WriteHeader();
    }

    public string Path => _file.Name;
    public long SamplesWritten => _dataBytes / 2;

    public void Write(ReadOnlySpan<float> samples)
    {
        int need = samples.Length * 2;
        // Growing to twice the need spares a new array when later blocks are slightly larger; only
        // the first need bytes are written.
        if (_bytes.Length < need) _bytes = new byte[need * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            short s = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            // Low byte first, as WAV requires.
            _bytes[2 * i] = (byte)s;
            _bytes[2 * i + 1] = (byte)(s >> 8);
        }
        _file.Write(_bytes, 0, need);
        _dataBytes += need;
        _sinceHeader += samples.Length;
        if (_sinceHeader >= _rate)
        {
            _sinceHeader = 0;
            WriteHeader();
        }
    }

    private void WriteHeader()
    {
        long at = _file.Position;
        Span<byte> h = stackalloc byte[HeaderBytes];
        // Capped so that adding 36 below cannot wrap round; past that the header understates the
        // data.
        uint data = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        BitConverter.TryWriteBytes(h[4..], 36u + data);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BitConverter.TryWriteBytes(h[16..], 16u);
        BitConverter.TryWriteBytes(h[20..], (ushort)1); // PCM
        BitConverter.TryWriteBytes(h[22..], (ushort)1); // mono
        BitConverter.TryWriteBytes(h[24..], (uint)_rate);
        BitConverter.TryWriteBytes(h[28..], (uint)_rate * 2);
        BitConverter.TryWriteBytes(h[32..], (ushort)2);
        BitConverter.TryWriteBytes(h[34..], (ushort)16);
        "data"u8.CopyTo(h[36..]);
        BitConverter.TryWriteBytes(h[40..], data);
        _file.Position = 0;
        _file.Write(h);
        // Position zero means the first call, so writing continues after the header; otherwise it
        // returns to the end of the data.
        _file.Position = at == 0 ? HeaderBytes : at;
        _file.Flush();
    }

    private bool _closed;

    public void Dispose()
    {
        // A second call must not reach WriteHeader, since the stream is already closed.
        if (_closed) return;
        _closed = true;
        try
        {
            WriteHeader();
        }
        finally
        {
            // Closes the file even when the last header write throws.
            _file.Dispose();
        }
    }
}
