using Deadwall.Platform;

namespace Deadwall;

/// <summary>One category page of the shop.</summary>
public class ShopCategory : Behaviour
{
    public Constants.ShopCategoryType type;

    public Constants.ShopCategoryType GetCategoryType() => type;
}

/// <summary>Shows one category page at a time; the Weapons page first.</summary>
public class ShopCategoriesParent : Behaviour
{
    public List<ShopCategory> categories = new();

    /// <summary>Raised after a page is shown (the tab buttons follow).</summary>
    public Action<Constants.ShopCategoryType>? OnCategoryShown { get; set; }

    public Constants.ShopCategoryType Current { get; private set; }

    protected override void Start() => SetupCategories(Constants.ShopCategoryType.Weapons);

    public void SetupCategories(Constants.ShopCategoryType type)
    {
        Current = type;
        foreach (var c in categories)
            c.gameObject.SetActive(c.GetCategoryType() == type);
        OnCategoryShown?.Invoke(type);
    }
}

/// <summary>A tab button: its click shows its category.</summary>
public class ShopCategoryButton : Behaviour
{
    public ShopCategoriesParent? categories;
    public Constants.ShopCategoryType category;

    protected override void Awake()
    {
        var b = GetComponent<Button>();
        b?.onClick.AddListener(OnClick);
    }

    public void OnClick() => categories?.SetupCategories(category);
}
