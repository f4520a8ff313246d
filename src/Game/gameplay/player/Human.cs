using Engine.Animation;
using Engine.Physics;
using Engine.Scene;

namespace Ostrel.Player;

/// <summary>What the player's and the friends' views share: the animated body, its mover and the joystick-to-legs mapping.</summary>
public abstract class Human : SceneComponent
{
    /// <summary>The visible, animated body.</summary>
    public Transform? body;

    /// <summary>The player: set on the first move, cleared at the finish. A friend: set once rescued.</summary>
    public bool activated;

    public CharacterMover? myCharacterController;

    public Animator? anim;

    /// <summary>The last body yaw read by the movement animation, in degrees.</summary>
    public float angle;

    public void AtStart()
    {
        anim = body?.SceneObject.GetComponent<Animator>();
        myCharacterController = GetComponent<CharacterMover>();
    }

    /// <summary><paramref name="d"/> clamped to -1..1, its sign flipped when <paramref name="angle"/> is negative.</summary>
    public static float GetDir(float d, float angle) => Math.Clamp(d, -1f, 1f) * (angle >= 0f ? 1f : -1f);

    /// <summary>
    /// Sets the legs' "hor" and "ver" from a movement vector, seen from the body's own heading: the body's
    /// yaw picks which world axis counts as forward and which as sideways.
    /// </summary>
    protected void AnimateLegs(float x, float z)
    {
        if (body == null) return;
        angle = body.LocalEulerAngles.Y;
        float hor, ver;
        if (angle >= 135f && angle < 225f)
        {
            hor = GetDir(x, -1);
            ver = GetDir(z, -1);
        }
        else if (angle >= 45f && angle < 135f)
        {
            hor = GetDir(z, 1);
            ver = GetDir(x, 1);
        }
        else if (angle >= 225f && angle < 315f)
        {
            hor = GetDir(z, -1);
            ver = GetDir(x, -1);
        }
        else if (angle > 315f || (angle >= 0f && angle < 45f))
        {
            hor = GetDir(x, 1);
            ver = GetDir(z, 1);
        }
        else
        {
            return;
        }
        if (anim == null) return;
        anim.SetFloat("hor", hor);
        anim.SetFloat("ver", ver);
    }
}
