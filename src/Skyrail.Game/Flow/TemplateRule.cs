using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// A content rule over one template: adds a line to <paramref name="problems"/> for each problem found, naming where
/// with <paramref name="describe"/>, and none it already holds (a template met again inside another).
/// </summary>
public delegate void TemplateRule(GameObject template, Func<EngineObject, string> describe, List<string> problems);
