namespace Skyrail.Platform.Collections;

/// <summary>An item that remembers where it stands in a <see cref="SlotList{T}"/>; -1 while in none.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}
