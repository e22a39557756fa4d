using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The zombie's animator, without clips on disk: the run clip is a walk bob and sway of the body
/// and head, the attack clip a lunge toward the facing side. Parameters are addressed by name
/// ("IsRunning", the trigger "Attack"); the base clips "Zombie_Run" and "Zombie_Attack" are
/// replaced by name with a zombie kind's own, whose name picks the motion's character.
/// </summary>
public sealed class ZombieAnimator : Behaviour
{
    public const string IsRunningParameter = "IsRunning";
    public const string AttackTrigger = "Attack";
    public const float AttackDuration = 0.35f;

    /// <summary>How one clip moves the body: steps per second, bob height, sway angle, lunge reach.</summary>
    public readonly record struct ClipMotion(float stepsPerSecond, float bob, float sway, float lunge, bool hop = false);

    static readonly int IsRunningId = StringToHash(IsRunningParameter);
    static readonly int AttackId = StringToHash(AttackTrigger);

    public Transform? body;
    public Transform? head;
    /// <summary>When set, "IsRunning" follows whether this agent is moving.</summary>
    public NavMeshAgent? runningFrom;

    /// <summary>Base clip name → clip playing in its place.</summary>
    readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal)
    {
        [ZombieController.RunAnimationName] = ZombieController.RunAnimationName,
        [ZombieController.AttackAnimationName] = ZombieController.AttackAnimationName,
    };

    ClipMotion run, attack;
    bool isRunning;
    float attackTime = -1f;
    float phase;
    Vector2 bodyRest, headRest;

    public string CurrentRunClip => overrides[ZombieController.RunAnimationName];
    public string CurrentAttackClip => overrides[ZombieController.AttackAnimationName];
    public bool IsAttacking => attackTime >= 0f;
    public bool IsRunning => isRunning;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs, unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return (int)h;
    }

    protected override void Awake()
    {
        if (body != null) bodyRest = body.localPosition;
        if (head != null) headRest = head.localPosition;
        run = MotionOf(CurrentRunClip);
        attack = MotionOf(CurrentAttackClip);
    }

    /// <summary>Where the head rests; the controller moves it when it dresses the zombie as another kind.</summary>
    public void SetRestPositions(Vector2 bodyPosition, Vector2 headPosition)
    {
        bodyRest = bodyPosition;
        headRest = headPosition;
    }

    /// <summary>Replaces the clip playing for a base clip name; other names stay.</summary>
    public void OverrideClip(string baseClip, string clip)
    {
        if (!overrides.ContainsKey(baseClip)) return;
        overrides[baseClip] = clip;
        if (baseClip == ZombieController.RunAnimationName) run = MotionOf(clip);
        else if (baseClip == ZombieController.AttackAnimationName) attack = MotionOf(clip);
    }

    public IEnumerable<string> BaseClips => overrides.Keys;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) { if (id == IsRunningId) isRunning = value; }
    public bool GetBool(string name) => StringToHash(name) == IsRunningId && isRunning;
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) { if (id == AttackId) attackTime = 0f; }

    protected override void OnEnable()
    {
        attackTime = -1f;
        phase = Rng.Range(0f, 1f);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        if (runningFrom != null) isRunning = runningFrom.velocity.LengthSquared() > 0.04f;
        float lunge = 0f;
        if (attackTime >= 0f)
        {
            attackTime += dt;
            float k = attackTime / AttackDuration;
            if (k >= 1f) attackTime = -1f;
            // Quick strike out, slower return.
            else lunge = attack.lunge * (k < 0.3f ? k / 0.3f : 1f - (k - 0.3f) / 0.7f);
        }
        float bob = 0f, sway = 0f;
        if (isRunning)
        {
            phase += dt * run.stepsPerSecond;
            if (phase > 1000f) phase -= 1000f;
            float s = MathF.Sin(phase * MathF.PI * 2f);
            bob = run.hop ? MathF.Abs(s) * run.bob : (s * 0.5f + 0.5f) * run.bob;
            sway = MathF.Sin(phase * MathF.PI) * run.sway;
        }
        if (body != null)
        {
            body.localPosition = bodyRest + new Vector2(lunge, bob);
            body.localRotation = sway - lunge * 40f;
        }
        if (head != null)
        {
            head.localPosition = headRest + new Vector2(lunge * 1.4f, bob * 1.15f);
            head.localRotation = sway * 1.3f - lunge * 30f;
        }
    }

    /// <summary>The motion of a clip, from the kind its name starts with ("Sprinter_Run"). Read from the name at every spawn: it makes no string.</summary>
    public static ClipMotion MotionOf(string clip)
    {
        bool attack = clip.EndsWith("_Attack", StringComparison.Ordinal);
        int cut = clip.IndexOf('_');
        var kind = cut >= 0 ? clip.AsSpan(0, cut) : clip.AsSpan();
        if (attack)
            return kind switch
            {
                "Tank" or "RegularBoss" or "DemonBoss" => new(0f, 0f, 0f, 0.22f),
                "KnifeZombie" or "Sprinter" => new(0f, 0f, 0f, 0.3f),
                _ => new(0f, 0f, 0f, 0.18f),
            };
        return kind switch
        {
            "Sprinter" => new(3.2f, 0.07f, 6f, 0f),
            "Tank" => new(1.2f, 0.04f, 3f, 0f),
            "OneLegZombie" => new(1.6f, 0.12f, 2f, 0f, hop: true),
            "RegularBoss" or "DemonBoss" or "BruteBoss" => new(1.1f, 0.05f, 2.5f, 0f),
            "KnifeZombie" => new(2.4f, 0.06f, 5f, 0f),
            _ => new(1.8f, 0.05f, 4f, 0f),
        };
    }
}
