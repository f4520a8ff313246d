// Shared by every feature, so it sits in the global namespace. The numbers are part of the saved
// record and of the authored data: never renumber a value.

/// <summary>The looks of the friends waiting to be rescued.</summary>
public enum FriendType
{
    simple = 0,
    pinkHat = 1,
    girl = 2,
    beard = 3,
    greenCap = 4,
}
