// Shared by every feature, so it sits in the global namespace. The numbers are part of the saved
// record and of the authored data: never renumber a value.

/// <summary>The shop's product kinds; the names are the shop category ids.</summary>
public enum ItemType
{
    skin = 0,
    weapon = 1,
}
