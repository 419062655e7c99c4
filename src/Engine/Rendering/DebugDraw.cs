using System.Numerics;
using TableFlick.Engine.Hosting;
using TableFlick.Engine.Routines;
using TableFlick.Engine.Timing;

namespace TableFlick.Engine.Rendering;

/// <summary>
/// Lines for the development view. A line lasts for the frame it was drawn in, or for a given time; while the view is
/// off nobody sees them, so none is kept.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<DebugLine> _lines = new(256);
    private readonly Clock _clock;
    private readonly PlayerSettings _settings;
    private bool _shown;

    public DebugDraw(Clock clock, PlayerSettings settings)
    {
        _clock = clock;
        _settings = settings;
        _shown = settings.DevView;
        settings.Changed += NoteSettings;
    }

    public IReadOnlyList<DebugLine> Lines => _lines;

    /// <summary>Whether the development view shows the lines: a caller may skip working out lines nobody would see.</summary>
    public bool Shown => _settings.DevView;

    /// <summary>Raised when the development view opens: a routine that draws only for it may wait for this meanwhile.</summary>
    public WaitSignal Opened { get; } = new();

    public void Line(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (_settings.DevView)
        {
            _lines.Add(new DebugLine(from, to, color, _clock.GameTime + Math.Max(0f, duration), _clock.FrameCount));
        }
    }

    private void NoteSettings()
    {
        var shown = _settings.DevView;
        if (shown && !_shown)
        {
            Opened.Raise();
        }

        _shown = shown;
    }

    /// <summary>Drops the lines that have had their frame and their time. Called by the engine before each frame's work.</summary>
    internal void Expire()
    {
        if (_lines.Count == 0)
        {
            return;
        }

        var frame = _clock.FrameCount;
        var now = _clock.GameTime;
        var write = 0;
        for (var read = 0; read < _lines.Count; read++)
        {
            var line = _lines[read];
            if (line.Frame >= frame || line.Until > now)
            {
                _lines[write++] = line;
            }
        }

        _lines.RemoveRange(write, _lines.Count - write);
    }
}

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double Until, long Frame);
