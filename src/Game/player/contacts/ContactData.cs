using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>
/// A merged contact of a <see cref="ContactAwareBody"/>: whether something touches, its friction, its body and the
/// speed of its surface. The records a body hands out are its own and are rewritten when its contacts change: copy
/// what you keep.
/// </summary>
public sealed class ContactData
{
    /// <summary>Backing store of <see cref="antiStop"/>.</summary>
    public bool _antiStop;

    /// <summary>Backing store of <see cref="contact"/>.</summary>
    public bool _contact;

    /// <summary>Backing store of <see cref="friction"/>.</summary>
    public float _friction;

    /// <summary>Backing store of <see cref="rigidbody"/>.</summary>
    public PhysicsBody? _rigidbody;

    /// <summary>Backing store of <see cref="graceTime"/>.</summary>
    public float _graceTime;

    /// <summary>A stored surface speed, used while <see cref="_useCustomSpeed"/> is set.</summary>
    public Vector3 _speed;

    /// <summary>The stored speed is used.</summary>
    public bool _useCustomSpeed;

    // Reads the game time for the grace test.
    internal FrameClock? clock;

    /// <summary>The touched object carries an <see cref="AntiStopAnimationSurface"/>.</summary>
    public bool antiStop
    {
        get => _antiStop;
        set => _antiStop = value;
    }

    /// <summary>The record stands for an object that touches now.</summary>
    public bool contact
    {
        get => _contact;
        set => _contact = value;
    }

    /// <summary>Friction of the surface.</summary>
    public float friction
    {
        get => _friction;
        set => _friction = value;
    }

    /// <summary>The touched object's body, or the body of the collider that last left during a ground grace.</summary>
    public PhysicsBody? rigidbody
    {
        get => _rigidbody;
        set => _rigidbody = value;
    }

    /// <summary>The game time at which an object last left the sector.</summary>
    public float graceTime
    {
        get => _graceTime;
        set => _graceTime = value;
    }

    /// <summary>The stored speed when one was written, else the body's velocity, else zero.</summary>
    public Vector3 speed
    {
        get
        {
            if (_useCustomSpeed)
            {
                return _speed;
            }

            return _rigidbody is { IsAlive: true } body ? new Vector3(body.Velocity, 0) : Vector3.Zero;
        }

        set
        {
            _speed = value;
            _useCustomSpeed = true;
        }
    }

    /// <summary>Something touches now, or something left less than the grace time ago.</summary>
    public bool recentContact => contact || (clock is not null && (float)clock.GameTime < graceTime + ContactAwareBody.graceDuration);

    internal void Clear()
    {
        _antiStop = false;
        _contact = false;
        _friction = 0;
        _rigidbody = null;
        _graceTime = 0;
        _speed = Vector3.Zero;
        _useCustomSpeed = false;
    }

    internal void CopyFrom(ContactData other)
    {
        _antiStop = other._antiStop;
        _contact = other._contact;
        _friction = other._friction;
        _rigidbody = other._rigidbody;
        _graceTime = other._graceTime;
        _speed = other._speed;
        _useCustomSpeed = other._useCustomSpeed;
        clock = other.clock;
    }
}

/// <summary>The merged ground and ceiling of a <see cref="ContactAwareBody"/> for one facing.</summary>
public sealed class SurroundingsData
{
    /// <summary>Backing store of <see cref="ground"/>.</summary>
    public ContactData _ground = new();

    /// <summary>Backing store of <see cref="ceiling"/>.</summary>
    public ContactData _ceiling = new();

    /// <summary>Backing store of <see cref="frontDirection"/>.</summary>
    public long _frontDirection;

    /// <summary>The merged ground contact.</summary>
    public ContactData ground
    {
        get => _ground;
        set => _ground = value;
    }

    /// <summary>The merged ceiling contact.</summary>
    public ContactData ceiling
    {
        get => _ceiling;
        set => _ceiling = value;
    }

    /// <summary>The sector in front: <see cref="ContactAwareBody.Right"/> facing right, <see cref="ContactAwareBody.Left"/> facing left.</summary>
    public long frontDirection
    {
        get => _frontDirection;
        set => _frontDirection = value;
    }
}
