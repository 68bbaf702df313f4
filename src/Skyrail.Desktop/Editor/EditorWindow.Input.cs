/*
 * Turns each frame's keys and mouse into edits, camera moves and status text. HandleKeys runs the
 * shortcuts, or passes the keyboard to Naming while a file name is typed. HandlePointer steers the
 * camera, picks what lies under the pointer and drags it. A drag lives in the dragging field
 * across frames: Move previews each new position, and a single Commit at release closes the edit.
 * Picking and dragging both rest on RayAt, which turns a window position into a ray from the
 * view's camera.
 */
using System.Numerics;
using Raylib_cs;
using Ray = Skyrail.Platform.Rendering.Ray;

namespace Skyrail.Desktop.Editor;

internal sealed partial class EditorWindow
{
    /// <summary>Degrees R (and Shift+R) turns the selected object by.</summary>
    public const float RotateStep = 15;

    /// <summary>
    /// The height of the plane the drag slides on, and the way from the pointer's hit on it to the
    /// object's position; null when nothing is dragged. The offset keeps an object from jumping to
    /// the pointer: one at x 10 grabbed at x 9 stays 1 ahead.
    /// </summary>
    private (float Height, Vector3 Offset)? dragging;
    private Vector2 pressedAt;
    private bool showKeys;

    private static bool Ctrl => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

    private static bool Shift => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

    private void HandleKeys()
    {
        // Naming takes the whole keyboard, so letters typed into the name do not fly the camera or
        // turn the selection.
        if (mode == EditorMode.Naming)
        {
            Naming();
            return;
        }

        if (Ctrl)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Z))
            {
                Say(Shift ? (editor.Redo() ? "redone" : "nothing to redo") : editor.Undo() ? "undone" : "nothing to undo");
            }
            else if (Raylib.IsKeyPressed(KeyboardKey.Y))
            {
                Say(editor.Redo() ? "redone" : "nothing to redo");
            }
            else if (Raylib.IsKeyPressed(KeyboardKey.S))
            {
                if (Shift)
                {
                    BeginNaming();
                }
                else
                {
                    Save();
                }
            }

            // Leaving here keeps Ctrl+S from also flying backwards with S.
            return;
        }

        var delta = Raylib.GetFrameTime();
        // Metres for this frame: 20 a second, or 60 with Shift, whatever the frame rate. Opposite
        // keys cancel out below.
        var speed = (Shift ? 60f : 20f) * delta;
        var fly = new Vector3(
            (Raylib.IsKeyDown(KeyboardKey.D) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.A) ? 1 : 0),
            (Raylib.IsKeyDown(KeyboardKey.E) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.Q) ? 1 : 0),
            (Raylib.IsKeyDown(KeyboardKey.W) ? 1 : 0) - (Raylib.IsKeyDown(KeyboardKey.S) ? 1 : 0));
        if (fly != Vector3.Zero)
        {
            eye.Fly(fly * speed);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F1))
        {
            showKeys = !showKeys;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.R))
        {
            Say(editor.RotateSelected(Shift ? -RotateStep : RotateStep));
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Insert) || Raylib.IsKeyPressed(KeyboardKey.P))
        {
            Say(editor.AddPoint(), "point added");
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Delete) || Raylib.IsKeyPressed(KeyboardKey.Backspace))
        {
            Say(editor.DeleteSelected(), "deleted");
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F5) || Raylib.IsKeyPressed(KeyboardKey.Enter))
        {
            // Only queued here, so the play test does not start in the middle of handling input.
            afterFrame = StartPlayTest;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F6))
        {
            Estimate();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            editor.Selection = EditorSelection.None;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F))
        {
            FrameSelection();
        }

        // Digits reach the first ten points, and one past the last point is ignored. With a unit
        // selected, 3 lists it at point 3; otherwise 3 selects that point.
        for (var digit = 0; digit <= 9; digit++)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Zero + digit) && digit < editor.Model.PointCount)
            {
                var selected = editor.Selection;
                if (selected.Kind == EditorSelectionKind.Object && editor.Model.Object(selected.Index).Kind == LevelObjectKind.Unit)
                {
                    Say(editor.AssignSelected(digit), $"listed at point {digit}");
                }
                else
                {
                    editor.Selection = EditorSelection.Point(digit);
                }
            }
        }
    }

    private void HandlePointer()
    {
        var mouse = Raylib.GetMousePosition();
        var overPanel = panel is not null && panel.Over(mouse);
        var motion = Raylib.GetMouseDelta();
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            eye.Orbit(motion);
        }

        if (Raylib.IsMouseButtonDown(MouseButton.Middle))
        {
            eye.Pan(motion);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && !overPanel)
        {
            eye.Zoom(wheel);
        }
        else if (wheel != 0)
        {
            // Over the panel the wheel scrolls the palette instead of zooming; turning it up moves
            // toward the top and stops at 0.
            paletteTop = Math.Max(0, paletteTop - (int)wheel);
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !overPanel && mode == EditorMode.Editing)
        {
            pressedAt = mouse;
            var picked = Pick(mouse);
            editor.Selection = picked;
            // The plane lies at the picked thing's own height. If the ray does not meet it, the
            // thing is selected but no drag begins.
            if (picked.Kind != EditorSelectionKind.None && Position(picked) is var at && Ground(mouse, at.Y) is { } hit)
            {
                dragging = (at.Y, at - hit);
            }
        }

        if (dragging is { } drag && Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            // Less than 3 pixels from the press counts as a click, so selecting something does not
            // nudge it. The drag stays open and still ends in Commit at release.
            if (Vector2.Distance(mouse, pressedAt) < 3)
            {
                return;
            }

            // Window y grows downward, so moving the mouse up 20 pixels with Shift raises the
            // object by 1 metre.
            var height = Shift ? drag.Height - (motion.Y * 0.05f) : drag.Height;
            dragging = (height, drag.Offset);
            if (Ground(mouse, drag.Height) is { } hit)
            {
                var to = hit + drag.Offset;
                to.Y = height;
                if (Ctrl)
                {
                    // Snaps to whole metres across and half metres in height: (3.3, 1.3, 4.6)
                    // becomes (3, 1.5, 5). The height kept in dragging stays unrounded, so small
                    // motions still add up.
                    to = new Vector3(MathF.Round(to.X), MathF.Round(to.Y * 2) / 2, MathF.Round(to.Z));
                }

                Move(to);
            }
        }
        else if (dragging is not null)
        {
            dragging = null;
            editor.Commit(editor.Selection.Kind == EditorSelectionKind.Point ? "move point" : "move object");
        }
    }

    /// <summary>
    /// A dragged object must also be moved in the view, which is otherwise rebuilt only from text.
    /// A point needs no such step, as the marks read the model each frame.
    /// </summary>
    private void Move(Vector3 to)
    {
        var selected = editor.Selection;
        if (selected.Kind == EditorSelectionKind.Point)
        {
            editor.Preview(m => m.MovePoint(selected.Index, to));
        }
        else if (selected.Kind == EditorSelectionKind.Object)
        {
            editor.Preview(m => m.MoveObject(selected.Index, to));
            view.MoveShown(selected.Index, to);
        }
    }

    private Vector3 Position(EditorSelection selection) => selection.Kind switch
    {
        EditorSelectionKind.Point => editor.Model.Point(selection.Index),
        EditorSelectionKind.Object => editor.Model.Object(selection.Index).Position,
        _ => Vector3.Zero,
    };

    /// <summary>What lies under the pointer: a path point's handle first, then the nearest unit, building or prop to the ray.</summary>
    private EditorSelection Pick(Vector2 mouse)
    {
        if (RayAt(mouse) is not { } ray)
        {
            return EditorSelection.None;
        }

        var best = EditorSelection.None;
        var bestDistance = float.MaxValue;
        // A handle within 2.2 metres of the ray wins over any object, even one closer to it.
        for (var i = 0; i < editor.Model.PointCount; i++)
        {
            var d = DistanceToRay(ray, editor.Model.Point(i));
            if (d < 2.2f && d < bestDistance)
            {
                (best, bestDistance) = (EditorSelection.Point(i), d);
            }
        }

        if (best.Kind != EditorSelectionKind.None)
        {
            return best;
        }

        foreach (var o in editor.Model.Objects())
        {
            // Scenery this large would otherwise take clicks meant for empty space.
            if (o.Prefab is { } prefab && (prefab.EndsWith("/Sky", StringComparison.Ordinal) || prefab.EndsWith("/Ground", StringComparison.Ordinal) || prefab.EndsWith("/Water", StringComparison.Ordinal)))
            {
                continue;
            }

            var reach = o.Kind switch { LevelObjectKind.Building => 7f, LevelObjectKind.Unit => 3.5f, LevelObjectKind.Prop => 2.5f, _ => 1.2f };
            // The nearer of the base and a spot 2 metres above it counts, so a click on the body
            // works too. Distances are compared as shares of each kind's reach: a unit 1.4 away
            // (0.4) beats a building 3.5 away (0.5).
            var d = Math.Min(DistanceToRay(ray, o.Position), DistanceToRay(ray, o.Position + new Vector3(0, 2, 0)));
            if (d < reach && d / reach < bestDistance)
            {
                (best, bestDistance) = (EditorSelection.Object(o.Index), d / reach);
            }
        }

        return best;
    }

    private Ray? RayAt(Vector2 mouse)
    {
        if (view.Camera is not { } camera)
        {
            return null;
        }

        // The mouse is in window units but the camera wants rendered pixels; at double density 100
        // becomes 200. The floor of 1 avoids dividing by a zero window size.
        var scale = new Vector2(Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()), Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));
        // The engine's screen points count from the bottom left, the window's from the top left.
        var pixels = mouse * scale;
        return camera.ScreenPointToRay(new Vector2(pixels.X, Raylib.GetRenderHeight() - pixels.Y), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Where the pointer's ray meets the level plane at <paramref name="height"/>, or none when it looks away from it.</summary>
    private Vector3? Ground(Vector2 mouse, float height)
    {
        // A nearly level ray would meet the plane absurdly far off or not at all.
        if (RayAt(mouse) is not { } ray || MathF.Abs(ray.Direction.Y) < 1e-4f)
        {
            return null;
        }

        // From height 10 with a direction y of -0.5, the plane at 0 is met at t = 20. A t of zero
        // or less lies behind the camera.
        var t = (height - ray.Origin.Y) / ray.Direction.Y;
        return t > 0 ? ray.GetPoint(t) : null;
    }

    /// <summary>
    /// A point behind the ray's origin gets the largest distance, so it is never picked. The dot
    /// product is a length only if the ray's direction is a unit vector.
    /// </summary>
    private static float DistanceToRay(Ray ray, Vector3 point)
    {
        var along = Vector3.Dot(point - ray.Origin, ray.Direction);
        return along < 0 ? float.MaxValue : Vector3.Distance(ray.GetPoint(along), point);
    }

    private void FrameSelection()
    {
        if (editor.Selection.Kind != EditorSelectionKind.None)
        {
            eye.Target = Position(editor.Selection);
            eye.Distance = 30;
        }
    }

    private void BeginNaming()
    {
        mode = EditorMode.Naming;
        naming = editor.Generated ? editor.Name + "Copy" : editor.Name;
        // Empties the queue of typed characters, so keys pressed before naming began do not land
        // in the name.
        while (Raylib.GetCharPressed() != 0)
        {
        }
    }

    private void Naming()
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // Only characters plain in any file name are taken. The test against 128 comes before
            // the casts, which would cut a larger code point down to another character.
            if (naming.Length < 60 && c < 128 && (char.IsAsciiLetterOrDigit((char)c) || c is '_' or '-'))
            {
                naming += (char)c;
            }
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) && naming.Length > 0)
        {
            naming = naming[..^1];
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            mode = EditorMode.Editing;
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
        {
            // Editing resumes even if saving fails; the error then shows as the status.
            mode = EditorMode.Editing;
            var error = editor.SaveAs(naming);
            Say(error, $"saved as {LayoutFiles.Folder}/{editor.Name}.json; estimating how hard it is");
        }
    }

    private void Save() => Say(editor.Save(), $"saved {LayoutFiles.Folder}/{editor.Name}.json; estimating how hard it is");

    private void Estimate()
    {
        // The task is not awaited, so the window keeps running while the estimate is made.
        _ = editor.StartEstimate();
        status = "estimating how hard it is: the human player plays it meanwhile";
    }

    /// <summary>
    /// A null error means success and shows the done text; with no done text either, the old status
    /// stays.
    /// </summary>
    private void Say(string? error, string done = "")
    {
        status = error ?? (done.Length > 0 ? done : status);
    }
}
