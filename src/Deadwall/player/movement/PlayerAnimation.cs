using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The running animation (a walk bob of the body) and the facing: from the motion, then from
/// the automatic target, so that in automatic shooting the player faces what it shoots at.
/// </summary>
public class PlayerAnimation : Behaviour
{
    public const string IsRunningParameter = "IsRunning";
    public const float FacingThreshold = 0.01f;

    /// <summary>The body (and head) drawn facing right; mirrored when facing left.</summary>
    public SpriteRenderer[] bodySprites = [];
    /// <summary>The visual root that bobs while running (the body, not the collider).</summary>
    public Transform? bodyVisual;
    /// <summary>Children whose local x mirrors with the facing (the gun pivot, the arrow, the muzzle pivot).</summary>
    public Transform[] mirrored = [];
    public float bobHeight = 0.06f;
    public float bobTilt = 5f;
    public float bobFrequency = 2.2f;

    Rigidbody2D? playerRigidbody;
    PlayerShooting? playerShooting;
    PlayerMovement? playerMovement;
    float _bobPhase;
    Vector2 _bodyRest;
    float[] _mirrorRest = [];

    /// <summary>The animator's "IsRunning".</summary>
    public bool IsRunning { get; private set; }
    public bool FacingLeft { get; private set; }

    public static bool IsFacingLeft(GameObject player) => player.GetComponent<PlayerAnimation>()?.FacingLeft ?? false;

    protected override void Start()
    {
        playerRigidbody = GetComponent<Rigidbody2D>();
        playerShooting = GetComponent<PlayerShooting>();
        playerMovement = GetComponent<PlayerMovement>();
        if (bodyVisual != null) _bodyRest = bodyVisual.localPosition;
        _mirrorRest = new float[mirrored.Length];
        for (int i = 0; i < mirrored.Length; i++) _mirrorRest[i] = MathF.Abs(mirrored[i].localPosition.X);
    }

    protected override void Update()
    {
        IsRunning = playerMovement != null && playerMovement.IsMoving();
        bool left = FacingLeft;
        if (playerRigidbody != null)
        {
            float vx = playerRigidbody.velocity.X;
            if (vx > FacingThreshold) left = false;
            else if (vx < -FacingThreshold) left = true;
        }
        if (playerShooting != null)
        {
            float tx = playerShooting.GetInputX();
            if (tx > FacingThreshold) left = false;
            else if (tx < -FacingThreshold) left = true;
        }
        SetFacing(left);
        Bob();
    }

    public void SetFacing(bool left)
    {
        FacingLeft = left;
        for (int i = 0; i < bodySprites.Length; i++) bodySprites[i].flipX = left;
        for (int i = 0; i < mirrored.Length && i < _mirrorRest.Length; i++)
        {
            var t = mirrored[i];
            var p = t.localPosition;
            float x = left ? -_mirrorRest[i] : _mirrorRest[i];
            if (p.X != x) t.localPosition = new Vector2(x, p.Y);
        }
    }

    void Bob()
    {
        if (bodyVisual == null) return;
        if (IsRunning) _bobPhase += Time.deltaTime * bobFrequency * MathF.PI * 2f;
        else _bobPhase = 0f; // stand still on the rest pose
        float s = MathF.Sin(_bobPhase);
        bodyVisual.localPosition = _bodyRest + new Vector2(0f, MathF.Abs(s) * bobHeight);
        float tilt = s * bobTilt;
        bodyVisual.localRotation = FacingLeft ? -tilt : tilt;
    }
}
