// Shared by every feature, so it sits in the global namespace. The numbers are part of the saved
// record and of the authored data: never renumber a value.

/// <summary>Enemy kinds. smallThrowable and matreshkaHalf are only spawned during play.</summary>
public enum EnemyType
{
    simple = 0,
    big = 1,
    thrower = 2,
    matreshka = 3,
    smallThrowable = 4,
    matreshkaHalf = 5,
}
