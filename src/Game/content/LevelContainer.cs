using System.Numerics;
using System.Text.Json.Serialization;

namespace Ostrel.Content;

/// <summary>
/// One level's authored data, read from assets/Levels/levelNN.json. The level's geometry is a scene of
/// its own (see <see cref="LevelScenes"/>). Positions are world positions on the ground surface
/// (y is the height of the ground's top face), in [x, y, z].
/// </summary>
public sealed class LevelContainer
{
    /// <summary>Friends waiting to be rescued.</summary>
    public Friend[] Friends = [];

    public Enemy[] enemies = [];

    /// <summary>Saws and spikes; absent in levels without blades.</summary>
    public Saw[]? saws;

    /// <summary>Exploding barrels; may be absent.</summary>
    public Barrel[]? barrels;

    /// <summary>Authored speed of the level; nothing reads it.</summary>
    public float enemySpeed;

    /// <summary>Authored hit points of the level; nothing reads them.</summary>
    public float hp;

    [JsonConverter(typeof(Vec3Converter))]
    public Vector3 finish;

    [JsonConverter(typeof(Vec3Converter))]
    public Vector3 playerPlace;

    [JsonConverter(typeof(Vec3Converter))]
    public Vector3 boatPlace;

    /// <summary>Coin bonus of the level.</summary>
    public int bonusCoins = 300;

    public float GetSpeed() => enemySpeed;

    public sealed class Friend
    {
        [JsonConverter(typeof(EnumNameConverter<FriendType>))]
        public FriendType type;

        [JsonConverter(typeof(Vec3Converter))]
        public Vector3 position;
    }

    public sealed class Enemy
    {
        [JsonConverter(typeof(EnumNameConverter<EnemyType>))]
        public EnemyType type;

        public float speed;

        public float hp;

        [JsonConverter(typeof(Vec3Converter))]
        public Vector3 position;
    }

    public sealed class Saw
    {
        [JsonConverter(typeof(EnumNameConverter<LandObstacleType>))]
        public LandObstacleType type;

        [JsonConverter(typeof(Vec3Converter))]
        public Vector3 position;

        /// <summary>Written as a yaw in degrees or as Euler angles [x, y, z].</summary>
        [JsonConverter(typeof(QuatConverter))]
        public Quaternion rotation = Quaternion.Identity;
    }

    public sealed class Barrel
    {
        [JsonConverter(typeof(Vec3Converter))]
        public Vector3 position;
    }
}
