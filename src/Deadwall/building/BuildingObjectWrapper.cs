using Deadwall.Platform;

namespace Deadwall;

/// <summary>What a tower or wall offer hands to build mode: the template to copy and how many are owned and unplaced.</summary>
public class BuildingObjectWrapper
{
    /// <summary>Raised whenever the amount changes, through <see cref="Amount"/> or by build mode.</summary>
    public Action? OnAmountChanged { get; set; }

    readonly GameObject _objectToBuild;
    int _amount;

    /// <summary>Our templates are builders, so a copy is built afresh from this and then set up like the template.</summary>
    readonly Prefab? _source;

    public BuildingObjectWrapper(GameObject objectToBuild, int amount) : this(objectToBuild, amount, null) { }

    public BuildingObjectWrapper(GameObject objectToBuild, int amount, Prefab? source)
    {
        _objectToBuild = objectToBuild;
        _amount = amount;
        _source = source;
    }

    public GameObject ObjectToBuild => _objectToBuild;
    public Prefab? Source => _source;

    public int Amount
    {
        get => _amount;
        set
        {
            _amount = value;
            OnAmountChanged?.Invoke();
        }
    }
}
