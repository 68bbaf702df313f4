namespace Skyrail.Desktop.Editor;

/// <summary>What the editor window is doing.</summary>
internal enum EditorMode
{
    /// <summary>Editing the layout: the free camera, the pointer on the scene and the panel.</summary>
    Editing,

    /// <summary>Typing the name to save the layout under.</summary>
    Naming,

    /// <summary>Playing the layout; Esc comes back.</summary>
    PlayTesting,
}
