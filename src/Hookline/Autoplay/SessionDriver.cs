using Hookline.Engine.Core;
using Hookline.Engine.Input;

namespace Hookline.Autoplay;

/// <summary>
/// What drives a program session besides the devices and scripts: the autoplayer, which then takes
/// the input over, and the recorder, which writes whatever input the session had as a script. At the
/// end it prints the attempts' summary and the state fingerprint of a driven headless run.
/// </summary>
public sealed class SessionDriver : IDisposable
{
    private readonly Runtime _runtime;
    private readonly Action<string> _output;
    private readonly string? _recordPath;
    private readonly int _attempts;
    private InputRecorder? _recorder;
    private bool _driven;

    /// <summary>Prepares the session; <paramref name="output"/> takes the lines meant for the terminal.</summary>
    public SessionDriver(Runtime runtime, bool autoplay, int attempts, string? recordPath, Action<string> output)
    {
        _runtime = runtime;
        _output = output;
        _recordPath = recordPath;
        _attempts = attempts;
        if (autoplay)
        {
            Autoplayer = new Autoplayer(runtime) { AttemptLimit = attempts };
            Autoplayer.AttemptEnded += a => _output(AutoplayReport.Line(a));
        }
    }

    /// <summary>The autoplayer, when it plays.</summary>
    public Autoplayer? Autoplayer { get; }

    /// <summary>True when the autoplayer plays.</summary>
    public bool Autoplays => Autoplayer is not null;

    /// <summary>True once the autoplayer is done, or can get no further.</summary>
    public bool Finished => Autoplayer is { } a && (a.IsFinished || a.IsStuck);

    /// <summary>The input source the session runs on: the autoplayer in place of <paramref name="input"/> when it plays,
    /// recorded when a record file is asked for.</summary>
    public IInputSource? Wrap(IInputSource? input)
    {
        IInputSource? source = Autoplayer ?? input;
        _driven = Autoplayer is not null || _recordPath is not null;
        if (_recordPath is not null && source is not null)
        {
            _recorder = new InputRecorder(source, _recordPath);
            return _recorder;
        }

        return source;
    }

    /// <summary>
    /// Writes the recording and the summary, and for a headless run that autoplays or records the state
    /// fingerprint;
    /// returns the session's exit status (1 when the autoplayer lost or stalled).
    /// </summary>
    public int Finish(int status, bool headless)
    {
        _recorder?.Dispose();
        if (headless && _driven)
        {
            _output($"state-hash: {StateHash.Of(_runtime)}");
        }

        if (Autoplayer is null)
        {
            return status;
        }

        _output(AutoplayReport.Summary(Autoplayer.Results));
        return AutoplayReport.AllWon(Autoplayer.Results, _attempts) ? status : 1;
    }

    /// <inheritdoc/>
    public void Dispose() => _recorder?.Dispose();
}
