/*
 * Writes a minimal but cross-referenced content tree to disk when constructed, so a test starts
 * from a complete game and changes only what it is about. Layout and Write put further files under
 * the same root and return the folder for chaining; Validate then runs the content library over
 * that root. Disposing passes to the temporary folder, so the root is for use only before that.
 */
using Skyrail.Platform.Content;

namespace Skyrail.Game.Tests.Support;

/// <summary>A small content root in a temporary folder: two scenes, a craft, three layouts and the difficulty table.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly TempFolder folder = new();

    public ContentFolder()
    {
        // Empty names hold their places in the layer list, which keeps "Player" at index 8.
        Write("project.json", """
            { "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player"],
              "tags": ["Untagged", "Ground", "MainCamera", "Player"], "firstScene": "Boot" }
            """);
        Write("scenes/Boot.json", """
            [ { "name": "GameManager", "components": [ { "type": "GameManager",
                "levels": ["@levels/Level0", "@levels/Level1", "@levels/Level2"],
                "randomLevels": ["@levels/Level1", "@levels/Level2"] } ] } ]
            """);
        Write("scenes/Game.json", """
            [ { "name": "LevelManager", "components": [ { "type": "LevelManager",
                  "difficultySettings": "@assets/DifficultySettings", "playerPrefab": "@prefabs/Craft" } ] },
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] } ]
            """);
        // "#vcam" refers to the child in this same file whose id is "vcam".
        Write("prefabs/Craft.json", """
            { "name": "Craft", "components": [
                { "type": "RigidBody", "useGravity": false },
                { "type": "Player", "hp": 100, "speed": 20, "distanceFlyFromGround": 2, "rotationSpeed": 4,
                  "fireDelayRocket": 1, "fireDelayFreeze": 2, "vcam": "#vcam" } ],
              "children": [ { "id": "vcam", "name": "Vcam", "position": [0, 3, -8], "components": [ { "type": "VirtualCamera" } ] } ] }
            """);
        // Gives Boot's three level references their files. The lists are spliced in as raw JSON,
        // hence the escaped quotes: the walker stands at the first point and nobody at the second.
        for (var i = 0; i < 3; i++)
        {
            Layout(i, "Medium", "[\"#walker\"]", "[]");
        }

        // Only Easy and Medium have rows; a layout written with another difficulty finds none
        // here.
        Write("assets/DifficultySettings.json", """
            { "type": "DifficultySettings", "difficulties": [
                { "name": "Easy", "difficulty": "Easy", "idleTimerMin": 2, "idleTimerMax": 4, "playerSelectChance": 30, "buildSelectChance": 20 },
                { "name": "Medium", "difficulty": "Medium", "idleTimerMin": 1, "idleTimerMax": 3, "playerSelectChance": 50, "buildSelectChance": 30 } ] }
            """);
    }

    public string Root => folder.Path;

    public static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        return registry;
    }

    /// <summary>Layout i: two points, a unit "Walker" and a building; the two enemy lists as JSON.</summary>
    public ContentFolder Layout(int i, string difficulty, string enemiesAt0, string enemiesAt1) => Write($"levels/Level{i}.json", $$"""
        { "name": "Level{{i}}", "components": [
            { "type": "SetPathDraw", "path": [[0, 0, 0], [30, 0, 0]] },
            { "type": "LevelSettings", "difficulty": "{{difficulty}}", "enemiesAtPoints": [
                { "name": "start", "enemies": {{enemiesAt0}} }, { "name": "end", "enemies": {{enemiesAt1}} } ] } ],
          "children": [
            { "id": "walker", "name": "Walker", "position": [5, 0, 10], "components": [ { "type": "EnemyBase" } ] },
            { "name": "Tower", "components": [ { "type": "BuildBase", "hp": 40 } ] } ] }
        """);

    public ContentFolder Write(string relativePath, string text)
    {
        folder.Write(relativePath, text);
        return this;
    }

    public IReadOnlyList<string> Validate() => ContentLibrary.Validate(Root, Registry(), new[] { new Skyrail.Game.Flow.GameContentRule() });

    public void Dispose() => folder.Dispose();
}
