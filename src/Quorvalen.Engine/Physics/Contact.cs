namespace Quorvalen.Engine;

/// <summary>
/// A pair of overlapping boxes: its key orders the step's reports (the body's id, then the other's; for two
/// bodies the earlier first), the slots find the boxes without a lookup.
/// </summary>
internal readonly record struct Contact(long Key, int SlotA, int SlotB);
