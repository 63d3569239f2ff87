using System.Globalization;
using System.Text.Json;
using Silverback.Platform.Storage;

namespace Silverback.Platform.AdsSdk;

/// <summary>What the app tells the consent step about its user.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>The user is under the age of consent: no form, only limited ads.</summary>
    public bool TagForUnderAgeOfConsent { get; set; }
}

public enum ConsentStatus { Unknown, Required, NotRequired, Obtained }

/// <summary>The user's answer, as stored.</summary>
public enum ConsentDecision { None, Granted, Denied }

/// <summary>
/// The stored consent decision: a small JSON file in the data folder, replaced whole on every
/// answer so it is never half-written. A file that cannot be read counts as no answer, and the
/// form asks again.
/// </summary>
public sealed class ConsentStore
{
    private readonly string? _path;
    private readonly TextWriter _errors;
    private readonly DiskFull _diskFull;
    private ConsentDecision _memory;

    /// <param name="path">the file; null keeps the decision in memory only</param>
    /// <param name="diskFull">the program run's one line about a full disk</param>
    public ConsentStore(string? path, TextWriter? errors = null, DiskFull? diskFull = null)
    {
        _path = path;
        _errors = errors ?? Console.Error;
        _diskFull = diskFull ?? new DiskFull();
    }

    public string? Path => _path;

    public ConsentDecision Load()
    {
        if (_path == null) return _memory;
        try
        {
            if (!File.Exists(_path) && !SafeFile.IsLink(_path)) return ConsentDecision.None;
            using var doc = JsonDocument.Parse(SafeFile.ReadAllBytes(_path, MaxBytes));
            return doc.RootElement.GetProperty("decision").GetString() switch
            {
                "granted" => ConsentDecision.Granted,
                "denied" => ConsentDecision.Denied,
                _ => ConsentDecision.None,
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FileTooLargeException)
        {
            SetAside();
            return ConsentDecision.None;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a link or a pipe in its place: not read, and the next answer replaces it
            if (SafeFile.IsLink(_path)) Say($"consent: {SafeFile.LinkMessage(_path)}; the form asks again");
            return ConsentDecision.None;
        }
    }

    /// <summary>An answer is a few dozen bytes; anything much larger is not one.</summary>
    public const int MaxBytes = 64 * 1024;

    private void Say(string line)
    {
        try { _errors.WriteLine(line); } catch (IOException) { }
    }

    /// <summary>
    /// A file that is not an answer of ours is moved aside, never overwritten (to consent.json.corrupt,
    /// or .corrupt.1 and on when taken), with one line; the form then asks again.
    /// </summary>
    private void SetAside()
    {
        string aside = _path + ".corrupt";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{_path}.corrupt.{n}";
        try
        {
            File.Move(_path!, aside);
            _errors.WriteLine($"consent: the stored answer in '{_path}' was damaged; moved it to '{aside}', and the form asks again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { _errors.WriteLine($"consent: the stored answer in '{_path}' is damaged and could not be moved aside ({e.Message}); the form asks again"); } catch (IOException) { }
        }
    }

    public void Save(ConsentDecision decision)
    {
        _memory = decision;
        if (_path == null) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("decision", decision == ConsentDecision.Granted ? "granted" : decision == ConsentDecision.Denied ? "denied" : "none");
                w.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            // by way of a fresh temporary file: never half-written, never through a link
            SafeFile.ReplaceAll(_path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the answer still holds for this run; the form asks again next time
            if (DiskFull.Is(e)) _diskFull.Tell(_errors);
            else Say($"consent: cannot save the answer in {_path}: {e.Message}");
        }
    }
}

/// <summary>
/// The consent step of the ad network: the update learns whether a form is needed, the form
/// asks the user (drawn by the host while <see cref="FormShowing"/>), the answer is stored and
/// honoured on later runs. Callbacks arrive on a pool thread.
/// </summary>
public sealed class ConsentInformation
{
    private readonly AdNetwork _network;
    private readonly ConsentStore _store;
    private Action<FormError?>? _formDone;
    private ConsentDecision _decision;

    internal ConsentInformation(AdNetwork network, ConsentStore store)
    {
        _network = network;
        _store = store;
    }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    /// <summary>The form is on the screen, waiting for an answer (main thread).</summary>
    public bool FormShowing { get; private set; }

    public ConsentDecision Decision => _decision;

    public void Update(ConsentRequestParameters parameters, Action<FormError?> onUpdated)
    {
        bool online = _network.Online();
        _network.Log.Write("consent", "update", "", online ? "ok" : AdErrors.NetworkError);
        _network.After(_network.Latency(), () =>
        {
            if (!online)
            {
                onUpdated(new FormError(AdErrors.NetworkError));
                return;
            }
            _decision = _store.Load();
            ConsentStatus = parameters.TagForUnderAgeOfConsent ? ConsentStatus.NotRequired
                : _decision == ConsentDecision.None ? ConsentStatus.Required
                : ConsentStatus.Obtained;
            onUpdated(null);
        });
    }

    /// <summary>Shows the form when an answer is needed; the callback comes when the step ends.</summary>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDone)
    {
        if (ConsentStatus != ConsentStatus.Required)
        {
            _network.Post(() => onDone(ConsentStatus == ConsentStatus.Unknown ? new FormError("consent information was not updated") : null));
            return;
        }
        if (FormShowing)
        {
            _network.Post(() => onDone(new FormError("the consent form is already showing")));
            return;
        }
        _network.Log.Write("consent", "form", "", "shown");
        _formDone = onDone;
        FormShowing = true;
    }

    /// <summary>The user's choice on the form (main thread).</summary>
    public void Answer(bool consent)
    {
        if (!FormShowing) return;
        FormShowing = false;
        _decision = consent ? ConsentDecision.Granted : ConsentDecision.Denied;
        _store.Save(_decision);
        ConsentStatus = ConsentStatus.Obtained;
        _network.Log.Write("consent", "answer", "", consent ? "granted" : "denied");
        var done = _formDone;
        _formDone = null;
        if (done != null) _network.Post(() => done(null));
    }

    /// <summary>Whether ads may be requested, from the stored or given answer.</summary>
    public bool CanRequestAds() =>
        ConsentStatus == ConsentStatus.NotRequired || (ConsentStatus == ConsentStatus.Obtained && _decision == ConsentDecision.Granted);
}
