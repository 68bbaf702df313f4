namespace Skyrail.Platform.Diagnostics;

/// <summary>The engine's log. Warnings are the only level the game uses.</summary>
public interface ILog
{
    void Warning(string message);
}
