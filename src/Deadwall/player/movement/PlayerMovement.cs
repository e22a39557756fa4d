/*
 * Moves the player: each physics step copies the stick into moveX and moveY and sets the body's
 * velocity from them. A coroutine begun in Start polls the same two values through IsMoving to
 * leave footsteps.
 */
using System.Collections;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>Turns the movement joystick into the player's velocity and leaves footsteps while moving.</summary>
public class PlayerMovement : Behaviour
{
    public Transform? _particleParent;
    public float _walkEffectDelay = 0.1f;
    public const float WalkVolume = 0.3f;
    Rigidbody2D? playerRigidbody;
    Joystick? movementJoystick;
    float moveX, moveY;
    Player? player;

    public float MoveX => moveX;
    public float MoveY => moveY;

    protected override void Start()
    {
        playerRigidbody = GetComponent<Rigidbody2D>();
        // The on-screen stick wins over one given earlier through UseJoystick, which remains only
        // when there is none.
        movementJoystick = AndroidUI.Instance?.movementJoystick ?? movementJoystick;
        player = GetComponent<Player>();
        StartCoroutine(Footsteps());
    }

    /// <summary>For a player without on-screen controls (tests, the gallery).</summary>
    public void UseJoystick(Joystick joystick) => movementJoystick = joystick;

    public bool IsMoving() => moveX != 0f || moveY != 0f;

    protected override void FixedUpdate()
    {
        if (movementJoystick != null)
        {
            moveX = movementJoystick.Horizontal;
            moveY = movementJoystick.Vertical;
        }
        else moveX = moveY = 0f;
        if (playerRigidbody == null) return;
        float speed = player?.Statistics?.MovementSpeed ?? PlayerStatistics.BaseMovementSpeed;
        // The fixed step is a factor of the velocity, so MovementSpeed is not in units per second:
        // 300 with a 0.02 s step gives 6.
        playerRigidbody.velocity = new System.Numerics.Vector2(moveX, moveY) * speed * Time.fixedDeltaTime;
    }

    IEnumerator Footsteps()
    {
        // Built once and reused, so later changes to _walkEffectDelay have no effect.
        var wait = new WaitForSeconds(_walkEffectDelay);
        while (true)
        {
            if (IsMoving())
            {
                var at = (_particleParent ?? transform).position;
                // The effect's pool is optional; the sound plays regardless.
                if (ObjectPooler.GetPool(ObjectPooler.PoolType.WalkEffect) != null)
                    ObjectPooler.Spawn(ObjectPooler.PoolType.WalkEffect, at, 0f);
                SoundManager.PlaySound(SoundManager.PlayerWalk, transform.position, WalkVolume);
            }
            yield return wait;
        }
    }
}
