using System.Text;
using Silverback.Platform.Storage;

namespace Silverback.Desktop;

/// <summary>
/// The debug log's file, silverback.log in the data folder: started afresh each run and cut
/// off at <see cref="MaxBytes"/>, so a chatty run cannot fill the disk. A log that cannot be
/// written is no reason to stop the game: it is dropped.
/// </summary>
public sealed class LogFile : TextWriter
{
    public const string FileName = "silverback.log";
    public const long MaxBytes = 1 << 20;

    private readonly StreamWriter? _out;
    private long _written;
    private bool _full;

    private LogFile(StreamWriter? output) => _out = output;

    public override Encoding Encoding => Encoding.UTF8;

    /// <param name="errors">hears of a link in the log's place (refused, never followed)</param>
    public static LogFile Open(string dataDir, TextWriter? errors = null)
    {
        string path = Path.Combine(dataDir, FileName);
        try
        {
            var stream = SafeFile.OpenWrite(path, FileMode.Create);
            return new LogFile(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (SafeFile.IsLink(path)) errors?.WriteLine($"silverback: {SafeFile.LinkMessage(path)}; there is no debug log this run");
            return new LogFile(null);
        }
    }

    public override void Write(char value) => Write(value.ToString());

    public override void Write(string? value)
    {
        if (_out == null || _full || string.IsNullOrEmpty(value)) return;
        try
        {
            _written += Encoding.UTF8.GetByteCount(value);
            if (_written > MaxBytes)
            {
                _full = true;
                _out.WriteLine("(the log stops here: it reached its size limit)");
                return;
            }
            _out.Write(value);
        }
        catch (IOException)
        {
            _full = true;
        }
    }

    public override void WriteLine(string? value) => Write(value + NewLine);

    protected override void Dispose(bool disposing)
    {
        if (disposing) _out?.Dispose();
        base.Dispose(disposing);
    }
}
