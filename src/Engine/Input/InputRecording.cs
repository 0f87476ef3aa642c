using System.Globalization;
using System.Text;

namespace Engine.Input;

/// <summary>
/// The keyboard and pad input of a run, poll by poll: what was held and what was tapped within a frame. Made by a
/// <see cref="RecordingInputSource"/> around the real (or a scripted) source, saved as text, and played back by a
/// <see cref="ReplayInputSource"/>, so the same run can be played again in this process or another one.
/// <para>Text form: a first line "input-recording 1", then one line per poll at which something changed:
/// the poll number, then "k" and the held keys, "t" and the tapped keys, "p" and each connected pad's buttons, sticks
/// and triggers (invariant culture, round-trip floats).</para>
/// </summary>
public sealed class InputRecording
{
    public const string Header = "input-recording 1";

    /// <summary>One poll's input.</summary>
    public sealed class Poll
    {
        public int number;
        public KeyCode[] held = Array.Empty<KeyCode>();
        public KeyCode[] tapped = Array.Empty<KeyCode>();
        public GamepadReading[] pads = Array.Empty<GamepadReading>();

        internal bool SameInputAs(Poll o) =>
            held.AsSpan().SequenceEqual(o.held) && tapped.Length == 0 && o.tapped.Length == 0 && pads.SequenceEqual(o.pads);
    }

    readonly List<Poll> _polls = new();

    /// <summary>The recorded polls at which the input changed, in order.</summary>
    public IReadOnlyList<Poll> Polls => _polls;

    /// <summary>The number of polls the recording lasts.</summary>
    public int Length { get; internal set; }

    internal void Add(Poll poll)
    {
        Length = poll.number;
        if (_polls.Count > 0 && _polls[^1].SameInputAs(poll)) return;
        _polls.Add(poll);
    }

    /// <summary>Adds a poll by hand (for scripted recordings): from poll <paramref name="number"/> on, these keys are held.</summary>
    public InputRecording Hold(int number, params KeyCode[] keys)
    {
        if (_polls.Count > 0 && number <= _polls[^1].number) throw new ArgumentException("polls are added in order", nameof(number));
        var sorted = (KeyCode[])keys.Clone();
        Array.Sort(sorted);
        _polls.Add(new Poll { number = number, held = sorted });
        Length = Math.Max(Length, number);
        return this;
    }

    public string ToText()
    {
        var sb = new StringBuilder(Header).Append('\n');
        sb.Append("length ").Append(Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var p in _polls)
        {
            sb.Append(p.number.ToString(CultureInfo.InvariantCulture)).Append(" k");
            foreach (var k in p.held) sb.Append(' ').Append(k);
            sb.Append(" t");
            foreach (var k in p.tapped) sb.Append(' ').Append(k);
            sb.Append(" p");
            for (int i = 0; i < p.pads.Length; i++)
            {
                var r = p.pads[i];
                if (!r.connected) continue;
                sb.Append(' ').Append(i.ToString(CultureInfo.InvariantCulture)).Append(':')
                    .Append(r.buttons.ToString(CultureInfo.InvariantCulture)).Append(':')
                    .Append(F(r.leftStick.x)).Append(':').Append(F(r.leftStick.y)).Append(':')
                    .Append(F(r.rightStick.x)).Append(':').Append(F(r.rightStick.y)).Append(':')
                    .Append(F(r.leftTrigger)).Append(':').Append(F(r.rightTrigger));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    static float P(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Reads the text form; throws <see cref="FormatException"/> on anything else.</summary>
    public static InputRecording Parse(string text)
    {
        var lines = text.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length < 2 || lines[0] != Header) throw new FormatException("not an input recording");
        var rec = new InputRecording();
        var head = lines[1].Split(' ');
        if (head.Length != 2 || head[0] != "length" || !int.TryParse(head[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int length) || length < 0)
            throw new FormatException("input recording: bad length line");
        for (int li = 2; li < lines.Length; li++)
        {
            var parts = lines[li].Split(' ');
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number) || number < 1
                || (rec._polls.Count > 0 && number <= rec._polls[^1].number))
                throw new FormatException($"input recording line {li + 1}: bad poll number");
            var poll = new Poll { number = number };
            var held = new List<KeyCode>();
            var tapped = new List<KeyCode>();
            var pads = new GamepadReading[InputFrame.MaxGamepads];
            char section = ' ';
            for (int i = 1; i < parts.Length; i++)
            {
                string w = parts[i];
                if (w is "k" or "t" or "p") { section = w[0]; continue; }
                switch (section)
                {
                    case 'k':
                    case 't':
                        if (!Enum.TryParse<KeyCode>(w, out var key) || !KeyCodes.IsKeyboard(key) && !KeyCodes.IsMouse(key))
                            throw new FormatException($"input recording line {li + 1}: unknown key '{w}'");
                        (section == 'k' ? held : tapped).Add(key);
                        break;
                    case 'p':
                        var f = w.Split(':');
                        if (f.Length != 8 || !int.TryParse(f[0], out int pad) || pad < 0 || pad >= InputFrame.MaxGamepads)
                            throw new FormatException($"input recording line {li + 1}: bad pad '{w}'");
                        pads[pad] = new GamepadReading
                        {
                            connected = true, name = "Recorded Pad",
                            buttons = uint.Parse(f[1], CultureInfo.InvariantCulture),
                            leftStick = new Vector2(P(f[2]), P(f[3])), rightStick = new Vector2(P(f[4]), P(f[5])),
                            leftTrigger = P(f[6]), rightTrigger = P(f[7]),
                        };
                        break;
                    default:
                        throw new FormatException($"input recording line {li + 1}: '{w}' outside a section");
                }
            }
            poll.held = held.ToArray();
            poll.tapped = tapped.ToArray();
            poll.pads = pads;
            rec._polls.Add(poll);
        }
        rec.Length = Math.Max(length, rec._polls.Count > 0 ? rec._polls[^1].number : 0);
        return rec;
    }
}

/// <summary>Passes another source's input on and writes every poll of it into an <see cref="InputRecording"/>.</summary>
public sealed class RecordingInputSource : IInputSource
{
    readonly IInputSource _inner;
    int _polls;

    public RecordingInputSource(IInputSource inner) => _inner = inner;

    public InputRecording Recording { get; } = new();

    void IInputSource.Poll(InputFrame frame)
    {
        _inner.Poll(frame);
        _polls++;
        var held = new List<KeyCode>();
        for (int i = 0; i < frame.keys.Length; i++)
            if (frame.keys[i]) held.Add((KeyCode)i);
        var tapped = frame.tapped.ToArray();
        Array.Sort(tapped);
        var pads = new GamepadReading[frame.gamepads.Length];
        for (int i = 0; i < pads.Length; i++)
        {
            pads[i] = frame.gamepads[i];
            if (pads[i].connected) pads[i].name = "Recorded Pad";
        }
        Recording.Add(new InputRecording.Poll { number = _polls, held = held.ToArray(), tapped = tapped, pads = pads });
    }
}

/// <summary>Plays an <see cref="InputRecording"/> back poll by poll; after its end nothing is held.</summary>
public sealed class ReplayInputSource : IInputSource
{
    readonly InputRecording _recording;
    int _polls, _next;
    InputRecording.Poll? _current;

    public ReplayInputSource(InputRecording recording) => _recording = recording;

    /// <summary>True once every recorded poll has been played.</summary>
    public bool Finished => _polls >= _recording.Length;

    void IInputSource.Poll(InputFrame frame)
    {
        _polls++;
        var polls = _recording.Polls;
        bool fresh = false;
        while (_next < polls.Count && polls[_next].number <= _polls) { _current = polls[_next++]; fresh = true; }
        Array.Clear(frame.keys);
        Array.Clear(frame.gamepads);
        if (_current == null || _polls > _recording.Length) return;
        foreach (var k in _current.held)
            if (KeyCodes.IsKeyboard(k)) frame.keys[(int)k] = true;
        if (fresh) frame.tapped.AddRange(_current.tapped);
        for (int i = 0; i < _current.pads.Length && i < frame.gamepads.Length; i++) frame.gamepads[i] = _current.pads[i];
    }
}
