namespace Engine.Animation;

/// <summary>The bones of a humanoid body, in the order the humanoid clips address them.</summary>
public enum HumanoidBone
{
    /// <summary>At the feet; the whole body turns about it when it falls.</summary>
    Root,
    Hips,
    Spine,
    Chest,
    Head,
    ShoulderL,
    /// <summary>Upper left arm, pivoting at the shoulder.</summary>
    ArmL,
    ElbowL,
    HandL,
    ShoulderR,
    ArmR,
    ElbowR,
    HandR,
    /// <summary>Empty socket in the right hand whose forward (+Z) runs along the hand: hang a gun here.</summary>
    Weapon,
    /// <summary>Left thigh, pivoting at the hip.</summary>
    LegL,
    KneeL,
    LegR,
    KneeR,
}
