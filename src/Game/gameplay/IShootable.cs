using Engine.Scene;

/// <summary>
/// Everything the player and the friends shoot at: enemies and barrels. The level keeps one list of
/// them and drops the killed ones every physics step.
/// </summary>
public interface IShootable
{
    /// <summary>One hit: <paramref name="explo"/> for a blast (20 hit points), otherwise a bullet, splash or blade (1).
    /// <paramref name="weapon"/> is the weapon of the player's bullet; every other source passes <see cref="Weapon.gun"/>.</summary>
    void GetDamage(bool explo, Weapon weapon);

    /// <summary>The target's node, or null once its scene object is gone.</summary>
    Transform? GetTransform();

    /// <summary>0 for enemies, 1 for barrels: targeting prefers 1.</summary>
    int GetPriority();

    /// <summary>The target's scene object, or null; compared by identity so a target never splashes itself.</summary>
    SceneObject? GetObject();

    /// <summary>True once the target is dead.</summary>
    bool killed { get; set; }
}
