namespace Engine.Animation;

/// <summary>What a humanoid enemy does when its "move" parameter is 2.</summary>
public enum HumanoidAttack
{
    /// <summary>Both fists raised and brought down.</summary>
    Smash,
    /// <summary>An overarm throw that fires its release event each time the hand lets go.</summary>
    Throw,
}
