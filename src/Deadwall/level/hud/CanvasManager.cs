using Deadwall.Platform;

namespace Deadwall;

/// <summary>The level canvas's references to its panels and buttons.</summary>
public sealed class CanvasManager : Behaviour
{
    public GameObject? buildingModePanel;
    public Button? _exitBuildingModeButton;
    public Button? _resetBuildingModeButton;
    public Button? _acceptBuildingModeButton;
    public Text? buildingModeText;
    /// <summary>The bar's key line under its title.</summary>
    public Text? buildingModeHint;
    public InformationUI? _informationUI;
    /// <summary>Full-screen cover; carries a fade group.</summary>
    public GameObject? loadLevelPanel;
    public RectTransform? gameUI;
    /// <summary>The on-screen controls (their own canvas); build mode swaps them out with the HUD.</summary>
    public GameObject? gameControls;
    public PlayerPanelUI? playerPanel;
    public EndGameUI? endGame;
    /// <summary>What the coming round brings; outside the game panel so build mode shows it too.</summary>
    public NextRoundPreview? nextRoundPreview;
    /// <summary>The wallet's balance line.</summary>
    public Text? cashText;

    public Button? ExitBuildingModeButton => _exitBuildingModeButton;
    public Button? ResetBuildingModeButton => _resetBuildingModeButton;
    public Button? AcceptBuildingModeButton => _acceptBuildingModeButton;
    public InformationUI? InformationUI => _informationUI;
}
