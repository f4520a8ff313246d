namespace Ostrel.Content;

/// <summary>
/// Where each type's template sits in the catalogue's arrays. Two orders differ from the enumerations:
/// enemies keep smallThrowable before matreshka, and saws put the saw first and the spikes second.
/// Values without a place of their own use the first template.
/// </summary>
public static class TemplateIndex
{
    public static int Friend(FriendType type) => type switch
    {
        FriendType.pinkHat => 1,
        FriendType.greenCap => 2,
        _ => 0,
    };

    public static int Enemy(EnemyType type) => type switch
    {
        EnemyType.big => 1,
        EnemyType.thrower => 2,
        EnemyType.smallThrowable => 3,
        EnemyType.matreshka => 4,
        EnemyType.matreshkaHalf => 5,
        _ => 0,
    };

    public static int PlayersBody(FriendType type) => type switch
    {
        FriendType.girl => 1,
        FriendType.beard => 2,
        FriendType.greenCap => 3,
        _ => 0,
    };

    public static int Saw(LandObstacleType type) => type switch
    {
        LandObstacleType.spikes => 1,
        LandObstacleType.sawStatic => 2,
        LandObstacleType.spikesStatic => 3,
        LandObstacleType.sawLay => 4,
        LandObstacleType.sawMoveBig => 5,
        LandObstacleType.sawMoveMid => 6,
        _ => 0,
    };

    public static int Skin(Skin skin) => skin switch
    {
        global::Skin.banana => 1,
        global::Skin.bond => 2,
        global::Skin.lee => 3,
        global::Skin.deadpool => 4,
        global::Skin.harley => 5,
        global::Skin.pickle => 6,
        global::Skin.red => 7,
        global::Skin.sausage => 8,
        global::Skin.spaceMarine => 9,
        global::Skin.rambo => 10,
        _ => 0,
    };
}
