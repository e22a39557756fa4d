namespace Deadwall;

/// <summary>Anything whose health can be read without knowing its kind (replay state checks).</summary>
public interface IHasHealth
{
    int Health { get; }
}
