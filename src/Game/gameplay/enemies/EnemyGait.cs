using System.Numerics;
using Engine.Maths;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Scene;

namespace Ostrel.Enemies;

/// <summary>
/// Looks only: runs the body's animation while the agent moves (for enemies whose view leaves the animator
/// alone), or rocks a doll from side to side as it waddles.
/// </summary>
public sealed class EnemyGait : SceneComponent
{
    public bool waddle;

    private NavAgent? _agent;
    private Animator? _animator;
    private Transform? _body;
    private float _phase;
    private int _shown = -1;

    protected override void Start()
    {
        _agent = GetComponent<NavAgent>();
        _body = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _animator = _body?.SceneObject.GetComponent<Animator>();
    }

    protected override void Update()
    {
        bool moving = _agent != null && _agent.IsActiveAndEnabled && _agent.Velocity.LengthSquared() > 0.25f;
        if (_animator != null)
        {
            int move = moving ? 1 : 0;
            if (move != _shown)
            {
                _animator.SetFloat("move", move);
                _shown = move;
            }
        }
        if (waddle && _body != null)
        {
            _phase = moving ? _phase + Runtime.Time.DeltaTime * 12f : _phase * 0.9f;
            _body.LocalRotation = Rotations.Euler(0, 0, MathF.Sin(_phase) * (moving ? 9f : 0f));
        }
    }
}
