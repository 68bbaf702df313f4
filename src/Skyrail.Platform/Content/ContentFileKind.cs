namespace Skyrail.Platform.Content;

/// <summary>What a path under a content root is on disk, found without opening it.</summary>
internal enum ContentFileKind
{
    Missing,
    RegularFile,
    Folder,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}
