using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skyrail.Platform.Analytics;

/// <summary>One recorded event, stamped with its run's session, its place in that run and the time it happened.</summary>
public sealed class AnalyticsEvent
{
    // Level names and the like go out as written; the outputs are files and request bodies, never HTML.
    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <exception cref="ArgumentException">A parameter key is empty or repeated, or a value is not an int or a string.</exception>
    public AnalyticsEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters, string session, long sequence, DateTimeOffset time)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentException.ThrowIfNullOrEmpty(session);
        Name = name;
        Session = session;
        Sequence = sequence;
        Time = time.ToUniversalTime();

        var copy = new KeyValuePair<string, object>[parameters.Count];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < copy.Length; i++)
        {
            var (key, value) = parameters[i];
            if (string.IsNullOrEmpty(key))
            {
                throw new ArgumentException($"analytics event '{name}': parameter {i + 1} has no key");
            }

            if (!seen.Add(key))
            {
                throw new ArgumentException($"analytics event '{name}': parameter '{key}' is given twice");
            }

            if (value is not (int or string))
            {
                var found = value is null ? "null" : $"a {value.GetType().Name}";
                throw new ArgumentException($"analytics event '{name}': parameter '{key}' is {found}; values must be int or string");
            }

            copy[i] = new KeyValuePair<string, object>(key, value);
        }

        Parameters = copy;
        Json = Format();
    }

    public string Name { get; }

    /// <summary>The parameters in the order they were given; values are <see cref="int"/> or <see cref="string"/>.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Parameters { get; }

    public string Session { get; }

    /// <summary>1 for the first event of a session, then 2, 3, ...</summary>
    public long Sequence { get; }

    /// <summary>When the event was recorded, in UTC.</summary>
    public DateTimeOffset Time { get; }

    /// <summary>
    /// The event as one line of JSON:
    /// <c>{"event": "level_start", "params": {"level_number": 1, ...}, "session": "...", "seq": 1, "time": "2026-12-23T10:00:00Z"}</c>.
    /// </summary>
    public string Json { get; }

    public override string ToString() => Json;

    private string Format()
    {
        var text = new StringBuilder(128);
        text.Append("{\"event\": ");
        AppendString(text, Name);
        text.Append(", \"params\": {");
        for (var i = 0; i < Parameters.Count; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            AppendString(text, Parameters[i].Key);
            text.Append(": ");
            if (Parameters[i].Value is int number)
            {
                text.Append(number.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                AppendString(text, (string)Parameters[i].Value);
            }
        }

        text.Append("}, \"session\": ");
        AppendString(text, Session);
        text.Append(", \"seq\": ").Append(Sequence.ToString(CultureInfo.InvariantCulture));
        text.Append(", \"time\": \"").Append(Time.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'Z'", CultureInfo.InvariantCulture));
        return text.Append("\"}").ToString();
    }

    private static void AppendString(StringBuilder text, string value) =>
        text.Append('"').Append(JsonEncodedText.Encode(value, Encoder).Value).Append('"');
}
