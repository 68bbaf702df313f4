/*
 * Checks how a button's target, behaviour and handler, given as text, are resolved to a method,
 * and what is reported when they cannot be. Folder puts a binding into the scene template and
 * writes it to a temporary content folder, and Registry supplies the component types for reading
 * it. One test then plays the scene and taps the button, while two others run
 * ContentLibrary.Validate and compare its whole list of problems. The last skips content and
 * clicks a badly bound button built in code.
 */
using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Tests.Content;
using Skyrail.Platform.Tests.Support;
using Skyrail.Platform.UI;

namespace Skyrail.Platform.Tests.UI;

public class ButtonContentTests
{
    // A canvas holding a controller and a button bound to one of its handlers: BINDING is the button's binding fields.
    private const string Scene = """
        [ { "id": "ui", "name": "UI", "components": [ { "type": "Canvas" }, { "type": "ClickCounter" } ],
            "children": [
              { "name": "Fire", "components": [
                  { "type": "RectTransform", "anchorMin": [1, 0], "anchorMax": [1, 0], "pivot": [1, 0], "anchoredPosition": [-20, 20], "sizeDelta": [160, 160] },
                  { "type": "Image", "color": "#3a6ea5" },
                  { "type": "Button", BINDING } ] } ] } ]
        """;

    /// <summary>
    /// Adds ClickCounter to the shared test registry, since the scene and the template name it as a
    /// component type.
    /// </summary>
    private static ComponentRegistry Registry()
    {
        var registry = ContentFolder.Registry();
        registry.Register<ClickCounter>();
        return registry;
    }

    /// <summary>
    /// The binding lands after a comma inside the Button object, so it must be one or more JSON
    /// fields without a trailing comma. The caller disposes the folder.
    /// </summary>
    private static ContentFolder Folder(string binding) =>
        new ContentFolder().Write("scenes/Boot.json", Scene.Replace("BINDING", binding, StringComparison.Ordinal));

    [Fact]
    public void A_button_authored_in_a_scene_calls_the_named_handler_of_the_named_behaviour_on_its_bound_object()
    {
        // The counter sits on the parent "UI" and not on the button, so the click reaches it only
        // if "#ui" is resolved through the object's id.
        using var folder = Folder("\"target\": \"#ui\", \"behaviour\": \"ClickCounter\", \"handler\": \"Clicked\"");
        var library = ContentLibrary.Load(folder.Root, Registry());
        var input = new ScriptedInput(1920, 1080);
        var engine = LibraryEngine.Create(library, input: input);
        library.Attach(engine);
        // The content is attached before the scene is loaded by name, and a frame runs before the
        // tap so that the button is in place to be hit.
        engine.Scenes.LoadScene("Boot");
        engine.Step();

        // 160 reference pixels from the bottom-right corner, 20 in: 240 screen pixels square at 1920×1080.
        input.Tap(new Vector2(1920 - 30 - 120, 30 + 120));
        // The tap at (1770, 150) is the button's centre, and this one frame has to handle both
        // press and release.
        engine.Step();

        Assert.Equal(1, engine.FindObjectOfType<ClickCounter>()!.Clicks);
        engine.Physics.Dispose();
    }

    /// <summary>
    /// The first row is the valid control. The next three fail on the method: a misspelt name, a
    /// return value, a parameter. Then come a binding without a target, which looks on the button's
    /// own object "Fire", a behaviour that "UI" lacks, and two with a field left out, where the
    /// path names the missing field.
    /// </summary>
    [Theory]
    [InlineData("\"target\": \"#ui\", \"behaviour\": \"ClickCounter\", \"handler\": \"Clicked\"", null)]
    [InlineData("\"target\": \"#ui\", \"behaviour\": \"ClickCounter\", \"handler\": \"Clickd\"",
        "handler: its Button calls ClickCounter.Clickd, but ClickCounter has no parameterless method Clickd returning nothing")]
    [InlineData("\"target\": \"#ui\", \"behaviour\": \"ClickCounter\", \"handler\": \"Answer\"",
        "handler: its Button calls ClickCounter.Answer, but ClickCounter has no parameterless method Answer returning nothing")]
    [InlineData("\"target\": \"#ui\", \"behaviour\": \"ClickCounter\", \"handler\": \"Takes\"",
        "handler: its Button calls ClickCounter.Takes, but ClickCounter has no parameterless method Takes returning nothing")]
    [InlineData("\"behaviour\": \"ClickCounter\", \"handler\": \"Clicked\"",
        "behaviour: its Button calls ClickCounter.Clicked, but \"Fire\" has no ClickCounter")]
    [InlineData("\"target\": \"#ui\", \"behaviour\": \"Unit\", \"handler\": \"Clicked\"",
        "behaviour: its Button calls Unit.Clicked, but \"UI\" has no Unit")]
    [InlineData("\"target\": \"#ui\", \"handler\": \"Clicked\"",
        "behaviour: its Button names no behaviour and handler to call (both behaviour and handler are needed)")]
    [InlineData("\"target\": \"#ui\", \"behaviour\": \"ClickCounter\"",
        "handler: its Button names no behaviour and handler to call (both behaviour and handler are needed)")]
    public void Validation_rejects_a_button_bound_to_a_missing_behaviour_or_handler_with_its_file_and_path(string binding, string? problem)
    {
        using var folder = Folder(binding);

        var problems = ContentLibrary.Validate(folder.Root, Registry());

        // The path counts from zero: root object 0, its child "Fire", then component 2, the Button
        // after RectTransform and Image. Comparing whole lists also fails the test on any extra
        // problem.
        Assert.Equal(problem is null ? [] : new[] { "scenes/Boot.json: $[0].children[0].components[2]." + problem }, problems);
    }

    [Fact]
    public void Validation_rejects_a_button_of_a_template_and_a_sprite_or_font_without_its_file()
    {
        // Each of the four JSON files has one mistake: Dot's picture is not written, Fake's exists
        // but holds plain text, Out's path climbs above the root, and ClickCounter has no Resume
        // method.
        using var folder = new ContentFolder()
            .Write("prefabs/ui/Pause.json", """
                { "name": "Pause", "components": [ { "type": "ClickCounter" },
                  { "type": "Button", "behaviour": "ClickCounter", "handler": "Resume" } ] }
                """)
            .Write("assets/ui/Dot.json", """{ "type": "Sprite", "file": "ui/sprites/Dot.png" }""")
            .Write("assets/ui/Fake.json", """{ "type": "Sprite", "file": "ui/sprites/Fake.png" }""")
            .Write("ui/sprites/Fake.png", "not a picture")
            .Write("assets/ui/Out.json", """{ "type": "UIFont", "file": "../outside.ttf" }""");

        var problems = ContentLibrary.Validate(folder.Root, Registry());

        // The order matters in this comparison: problems are expected sorted by file path. A
        // template's root is an object, so its path starts at "$.components" where a scene's
        // starts at "$[0]".
        Assert.Equal(
            new[]
            {
                "assets/ui/Dot.json: $.file: no file \"ui/sprites/Dot.png\" in the content folder",
                "assets/ui/Fake.json: $.file: \"ui/sprites/Fake.png\" is not a PNG picture a decoder can read whole: it does not start as a PNG picture does",
                "assets/ui/Out.json: $.file: \"../outside.ttf\" is outside the content folder",
                "prefabs/ui/Pause.json: $.components[1].handler: its Button calls ClickCounter.Resume, but ClickCounter has no parameterless method Resume returning nothing",
            },
            problems);
    }

    [Fact]
    public void A_click_on_a_button_bound_to_nothing_callable_says_what_is_missing()
    {
        using var ui = new UiScene();
        // The helper puts a ClickCounter beside the button, so the behaviour is found and the
        // handler name alone is wrong.
        var (button, _) = ui.Button("Broken", new(100, 100), new(100, 100), handler: "Gone");

        // Click is called directly, so the exception arrives here without passing through input or
        // a frame.
        var error = Assert.Throws<InvalidOperationException>(button.Click);

        // The text matches the validation message, but opens with the object's name in place of
        // file and path.
        Assert.Equal("Broken: its Button calls ClickCounter.Gone, but ClickCounter has no parameterless method Gone returning nothing", error.Message);
    }
}
