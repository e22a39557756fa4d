using System.Numerics;

namespace Deadwall;

/// <summary>One hit: how much, and where it came from (the origin when the dealer gives no position).</summary>
public struct DamageInfo
{
    public int Damage;
    public Vector3 DamageDealerPosition;

    public DamageInfo(int damage)
    {
        Damage = damage;
        DamageDealerPosition = Vector3.Zero;
    }

    public DamageInfo(int damage, Vector3 damageDealerPosition)
    {
        Damage = damage;
        DamageDealerPosition = damageDealerPosition;
    }

    public override readonly string ToString() => $"DamageInfo({Damage} from {DamageDealerPosition})";
}
