using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Replay;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Content;

/// <summary>
/// Remembers that a content folder passed its checks: a small file holding keys, each made of a content's digest (every
/// file's path and bytes) and the program's build id; the last few passes are kept, newest first, so two builds or two
/// content folders used in turn do not push each other out. While both are what they were, play can skip building every
/// template and scene in scratch engines; a changed, added or removed file or a new build of the program makes a new
/// key, and the checks run again. A stamp that is missing, unreadable or holds anything else is simply not a match;
/// one that cannot be written is said in one warning, and the game plays on.
/// </summary>
public sealed class ContentCheckStamp
{
    /// <summary>The stamp's file name in its folder.</summary>
    public const string FileName = "content-check";

    private const string Header = "skyrail content check 1 ";

    /// <summary>Passes kept.</summary>
    public const int Kept = 8;

    // A stamp's lines are far shorter; anything larger is not a stamp.
    private const int MaxBytes = 4096;

    private readonly ILog log;
    private bool warned;

    /// <param name="path">The stamp file.</param>
    /// <param name="buildId">What tells this build of the program from any other (see <see cref="BuildIdOf"/>).</param>
    /// <param name="log">Where the one warning about a stamp that cannot be written goes.</param>
    public ContentCheckStamp(string path, string buildId, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentException.ThrowIfNullOrEmpty(buildId);
        ArgumentNullException.ThrowIfNull(log);
        Path = path;
        BuildId = buildId;
        this.log = log;
    }

    public string Path { get; }

    public string BuildId { get; }

    /// <summary>The build id of a program made of <paramref name="assemblies"/>: their module version ids, which change with every change to their code.</summary>
    public static string BuildIdOf(params Assembly[] assemblies) =>
        string.Join('+', assemblies.Select(a => a.ManifestModule.ModuleVersionId.ToString("N")));

    /// <summary>The key of the content under <paramref name="contentRoot"/> with this build; a <see cref="ContentException"/> when a file cannot be read.</summary>
    public string KeyOf(string contentRoot)
    {
        var digest = ContentDigest.Compute(contentRoot);
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes($"{digest}\n{BuildId}"));
        return Convert.ToHexStringLower(bytes);
    }

    /// <summary>Whether the stamp holds <paramref name="key"/>; false for a missing, unreadable or foreign stamp.</summary>
    public bool Holds(string key) => Keys().Contains(key, StringComparer.Ordinal);

    // The keys of a well-formed stamp; none for anything else.
    private string[] Keys()
    {
        try
        {
            if (DataFile.TryRead(Path, MaxBytes, out var bytes) is not null || bytes is null)
            {
                return [];
            }

            var text = Encoding.UTF8.GetString(bytes);
            if (!text.EndsWith('\n'))
            {
                return [];
            }

            var lines = text[..^1].Split('\n');
            return lines.All(l => l.StartsWith(Header, StringComparison.Ordinal)) ? lines.Select(l => l[Header.Length..]).ToArray() : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return [];
        }
    }

    /// <summary>Adds <paramref name="key"/> to the stamp as its newest (written whole or not at all); a failure is one warning, said once.</summary>
    public void Remember(string key)
    {
        var keys = Keys().Where(k => k != key).Prepend(key).Take(Kept);
        var text = string.Concat(keys.Select(k => Header + k + "\n"));
        // A name of this write's own: several checks (a sweep's jobs) may remember at once.
        var temporary = $"{System.IO.Path.GetFileName(Path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }

            // The rule of every written file: a pipe, socket, device or folder at the stamp is refused, never replaced.
            SafeFile.Replace(Path, Encoding.UTF8.GetBytes(text), temporaryName: temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!warned)
            {
                warned = true;
                log.Warning($"the content check is not remembered in {Path}: {e.Message}; the content is checked again at the next start");
            }
        }
    }
}
