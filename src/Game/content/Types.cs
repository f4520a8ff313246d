// The game's shared enumerations. They sit in the global namespace because every feature uses them.
// The numbers are part of the saved record and of the authored data: never renumber a value.

/// <summary>Where the game is in its flow. Only some values are ever entered; NONE is the start value.</summary>
public enum GameState
{
    NONE = 0,
    START = 1,
    PLAY = 2,
    FINISH = 3,
    GAMEOVER = 4,
    TUTOR = 5,
    ToBOAT = 6,
    OnBOAT = 7,
    SHOP = 8,
    PREGAMEOVER = 9,
}

/// <summary>What a rewarded video is watched for; the name is reported as the ad "placement".</summary>
public enum VideoPlacement
{
    shopMoneyAdd = 0,
    revive = 1,
    x3 = 2,
}

/// <summary>The shop's product kinds; the names are the shop category ids.</summary>
public enum ItemType
{
    skin = 0,
    weapon = 1,
}

/// <summary>The character bodies the player can wear.</summary>
public enum Skin
{
    simple = 0,
    banana = 1,
    bond = 2,
    lee = 3,
    deadpool = 4,
    harley = 5,
    pickle = 6,
    red = 7,
    sausage = 8,
    spaceMarine = 9,
    rambo = 10,
}

/// <summary>The weapons the player can carry.</summary>
public enum Weapon
{
    gun = 0,
    fire = 1,
    shotgun = 2,
    fire2 = 3,
    shotgun2 = 4,
}

/// <summary>The looks of the friends waiting to be rescued.</summary>
public enum FriendType
{
    simple = 0,
    pinkHat = 1,
    girl = 2,
    beard = 3,
    greenCap = 4,
}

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

/// <summary>The blades lying about a level: saws and spikes, still or moving.</summary>
public enum LandObstacleType
{
    spikes = 0,
    saw = 1,
    sawStatic = 2,
    spikesStatic = 3,
    sawLay = 4,
    sawMoveBig = 5,
    sawMoveMid = 6,
}
