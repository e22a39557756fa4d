/*
 * Plays a level on behalf of the built-in player. LevelFrame looks at the game once per frame and
 * either fights or starts one script: the end panel, the shopping break, or closing something left
 * open. While a script runs, levelScriptRunning keeps LevelFrame out, so the two never steer the
 * same Hands. Scripts act through clicks, keys and the pointer, wait some frames, and then check
 * the game's state before they go on. BeginLevel has to come first, as it resets the state of the
 * level, and WatchdogLevel breaks off a script that is stuck.
 */
using System.Collections;
using System.Numerics;
using Deadwall.Platform;

namespace Deadwall.Autoplay;

// A level: waiting for the start, the end panel, the shop and build mode in the breaks, leaving.
public sealed partial class Autoplayer
{
    /// <summary>
    /// LevelFrame acts only when ready is set and neither levelScriptRunning nor leaving is. Once
    /// set, reckless and freeCashTaken hold until the next BeginLevel.
    /// </summary>
    bool levelScriptRunning, ready, reckless, leaving, freeCashTaken;
    /// <summary>
    /// Both are in unscaled time, which runs on while the game is paused.
    /// </summary>
    float levelStart, nextSkip;
    /// <summary>
    /// The round last shopped in is kept in shoppedRound, so each break gets one visit;
    /// pausedFrames counts frames in a row at time scale zero.
    /// </summary>
    int recklessFrom, revivesHere, shoppedRound, pausedFrames;

    /// <summary>
    /// Filled by BreakScript when the shop is open and used by the buying steps over many frames,
    /// so each use first asks EngineObject.Alive.
    /// </summary>
    readonly List<WeaponInShop> weaponOffers = new();
    readonly List<WallInShop> wallOffers = new();
    readonly List<TowerInShop> towerOffers = new();
    readonly List<UpgradeInShop> upgradeOffers = new();
    readonly List<ShopCategoryButton> shopTabs = new();

    void BeginLevel()
    {
        levelStart = Time.unscaledTime;
        // Adds 0 or 1 to the base round, so runs with different seeds do not all turn careless in
        // the same round.
        recklessFrom = RecklessFromRound + rng.Next(2);
        reckless = leaving = ready = freeCashTaken = false;
        revivesHere = 0;
        // No round has this number, so the first break is always seen as not yet shopped in.
        shoppedRound = -1;
        pausedFrames = 0;
        // Between 12 and 26 seconds after the start, since rng.Next(15) gives 0 to 14.
        nextSwitch = levelStart + 12f + rng.Next(15);
        BeginFight();
        RunLevelScript(LevelStartScript());
    }

    /// <summary>
    /// Lets go of keys and buttons first, because a fight may still hold some and the script
    /// expects free hands.
    /// </summary>
    void RunLevelScript(IEnumerator s)
    {
        levelScriptRunning = true;
        Hands.LetGo();
        script.Start(LevelScript(s));
    }

    /// <summary>
    /// Wraps a script so that the flag is cleared however the inner one ends by itself, including
    /// an early yield break. When the script is stopped from outside this line is not reached, so
    /// WatchdogLevel clears the flag.
    /// </summary>
    IEnumerator LevelScript(IEnumerator s)
    {
        yield return s;
        levelScriptRunning = false;
    }

    IEnumerator LevelStartScript()
    {
        // The player initialises on the level's first frame and the gun is ready 1.1 s in.
        for (int i = 0; i < 600; i++)
        {
            // Looked up again each frame because the player may not exist yet. The wait ends after
            // 600 frames at the latest, 10 seconds at 60 frames a second, and the level is then
            // played anyway.
            var p = GameManager.GetPlayer();
            if (p != null && p.IsInitalized && p.PlayerShooting?.State == PlayerShooting.GunState.Idle) break;
            yield return null;
        }
        ready = true;
        Say($"in {scene}; careless from round {recklessFrom}");
    }

    /// <summary>Per frame in a level while no script runs: reads the screen and picks what to do.</summary>
    void LevelFrame()
    {
        // The order of the tests matters: the end panel, a sponsor break and a pause each need
        // their own answer, and fighting is right only when none of them is there.
        var gm = GameManager.Instance;
        var player = GameManager.GetPlayer();
        if (!ready || levelScriptRunning || leaving || gm == null || player == null) return;

        // Tested before the time scale, so an end panel over a stopped game gets its own script
        // and is not counted as a forgotten pause.
        var end = gm.CanvasManager?.endGame;
        if (end != null && end.gameObject.activeInHierarchy)
        {
            RunLevelScript(EndPanelScript(end));
            return;
        }
        if (RewardedAds.IsShowing)
        {
            Hands.LetGo();
            return;
        }
        if (Time.timeScale == 0f)
        {
            // Paused without one of our scripts (a shop or build mode left open): close it.
            Hands.LetGo();
            // Starts closing things on the 121st paused frame in a row, about two seconds at 60
            // frames a second; a shorter pause is left alone.
            if (++pausedFrames > 120) RunLevelScript(Unpause());
            return;
        }
        pausedFrames = 0;

        float now = Time.unscaledTime;
        // Whichever comes first, the chosen round or the time limit, so a run that gets stuck in
        // early rounds turns careless too. From then on breaks are skipped without shopping.
        if (!reckless && (InGameStatistics.Round >= recklessFrom || now - levelStart > RecklessAfterSeconds))
        {
            reckless = true;
            Say($"stops defending itself in round {InGameStatistics.Round}");
        }
        var spawner = gm.ZombieSpawner;
        if (spawner != null && spawner.CurrentState == ZombieSpawner.State.BreakTime)
        {
            if (!reckless && shoppedRound != InGameStatistics.Round)
            {
                // Marked before the script starts, so a visit that ends early is not tried again
                // in the same break.
                shoppedRound = InGameStatistics.Round;
                RunLevelScript(BreakScript(gm, player));
                return;
            }
            if (now >= nextSkip) SkipBreak();
        }
        Fight(player, spawner);
    }

    void SkipBreak()
    {
        // Moved on even when the button is hidden, which limits LevelFrame to one try a second.
        nextSkip = Time.unscaledTime + 1f;
        var skip = AndroidUI.Instance?.SkipRoundButton;
        if (skip == null || !skip.gameObject.activeInHierarchy) return;
        Hands.Tap(Key.N);
        Stats.RoundsSkipped++;
    }

    // ---- the end panel ----

    IEnumerator EndPanelScript(EndGameUI end)
    {
        // Both endings use the same panel; a visible revive button is what tells a death from the
        // exit question.
        bool death = end.reviveButton != null && end.reviveButton.gameObject.activeInHierarchy;
        if (!death)
        {
            // The exit panel: leave when that is the plan, else play on.
            yield return Hands.Click(leaving ? end.ExitButton : end.continueButton);
            yield break;
        }
        Stats.Deaths++;
        Progress();
        // One revive per level: a second death goes straight to Leave.
        if (revivesHere == 0)
        {
            Say($"died in round {InGameStatistics.Round}; revives");
            yield return Hands.Click(end.reviveButton);
            yield return WaitForSponsorBreak();
            // The revive closes the panel when the break completes.
            for (int i = 0; i < 120 && end.gameObject.activeInHierarchy; i++) yield return null;
            // The panel having closed is the proof of the revive, not the click; if it is still
            // open after 120 frames, the script goes on to Leave.
            if (!end.gameObject.activeInHierarchy)
            {
                revivesHere++;
                Stats.Revives++;
                Progress();
                yield break;
            }
            Say("the revive did not happen; leaves");
        }
        else Say($"died again in round {InGameStatistics.Round}; leaves");
        yield return Leave(end);
    }

    IEnumerator Leave(EndGameUI? end)
    {
        // Set before the click, so LevelFrame starts nothing new while the level goes away.
        leaving = true;
        Stats.LevelsLeft++;
        if (end != null && end.gameObject.activeInHierarchy) yield return Hands.Click(end.ExitButton);
        // Falls back on the game's own method when the last click was not reported as working, so
        // leaving does not hang on one button.
        if (!Hands.LastClickWorked) GameManager.Instance?.LeaveLevelOnClick();
        // The cover fades in for a second, then the menu loads and the scene change takes over.
    }

    /// <summary>The exit control, then Leave on its panel.</summary>
    IEnumerator LeaveByExitButton()
    {
        leaving = true;
        yield return Hands.Click(AndroidUI.Instance?.ExitButton);
        // Looked up after the click, because the click is what should open the panel.
        var end = GameManager.Instance?.CanvasManager?.endGame;
        Stats.LevelsLeft++;
        if (end != null && end.gameObject.activeInHierarchy) yield return Hands.Click(end.ExitButton);
        else GameManager.Instance?.LeaveLevelOnClick();
    }

    /// <summary>
    /// Closes what can hold the game, from the top down: a modal panel, the shop, then build mode.
    /// Each key is followed by two frames so that the game can act before the next test reads its
    /// state.
    /// </summary>
    IEnumerator Unpause()
    {
        if (UiSystem.TopModal != null)
        {
            // A panel over the level (the first-time hints, a pause): Esc closes the topmost.
            Hands.Tap(Key.Escape);
            yield return null;
            yield return null;
        }
        var shop = Shop.Instance;
        if (shop != null && shop.IsOpen)
        {
            Hands.Tap(Key.B);
            yield return null;
            yield return null;
        }
        var building = BuildingOf(GameManager.GetPlayer());
        if (building != null && building.State != Constants.BuildingState.NotActive)
        {
            Hands.Tap(Key.Escape);
            yield return null;
            yield return null;
        }
        // Gives the game another 120 paused frames before LevelFrame tries this again.
        pausedFrames = 0;
    }

    void WatchdogLevel(int stage)
    {
        // Stopping skips the last line of LevelScript, so the flag has to be cleared by hand or
        // LevelFrame would stay blocked.
        script.Stop();
        levelScriptRunning = false;
        if (stage == 0 && !leaving)
        {
            // First nudge: whatever is open closes, and a break is skipped.
            RunLevelScript(Unpause());
            SkipBreak();
            return;
        }
        Say("leaves the level (watchdog)");
        // Grows firmer by stage: stage 1, or stage 0 when already leaving, goes through the exit
        // button and its panel; a later stage calls the game directly without needing any button.
        if (stage <= 1) RunLevelScript(LeaveByExitButton());
        else GameManager.Instance?.LeaveLevelOnClick();
    }

    // ---- shop and build mode ----

    static BuildingSystem? BuildingOf(Player? p) => p?.gameObject.GetComponent<BuildingSystem>();

    IEnumerator BreakScript(GameManager gm, Player player)
    {
        Hands.LetGo();
        yield return null;
        var wallet = Wallet.Instance;
        if (wallet == null) yield break;
        Stats.ShopVisits++;
        // Short of cash in the first break: the +1000$ sponsor break, once a level.
        if (!freeCashTaken && wallet.Cash < 300)
        {
            freeCashTaken = true;
            // The gain is measured from the wallet, so a sponsor break that paid nothing is not
            // reported as cash.
            int before = wallet.Cash;
            yield return Hands.Click(AndroidUI.Instance?.freeCashButton);
            if (Hands.LastClickWorked) yield return WaitForSponsorBreak();
            if (wallet.Cash > before) Say($"took {wallet.Cash - before}$ for a sponsor break");
        }
        // Taken after the sponsor break, so its money does not blur the sum spent: 200$ plus 1000$
        // gives 1200 here, and 300$ left over is reported as 900$ spent.
        int cashBefore = wallet.Cash;

        yield return OpenShop();
        // OpenShop can fail quietly, so its callers test for themselves.
        if (Shop.Instance is not { IsOpen: true }) yield break;
        GameObject.FindObjectsOfType(weaponOffers, true);
        GameObject.FindObjectsOfType(wallOffers, true);
        GameObject.FindObjectsOfType(towerOffers, true);
        GameObject.FindObjectsOfType(upgradeOffers, true);
        GameObject.FindObjectsOfType(shopTabs, true);

        yield return BuyWeapons(player, wallet);
        yield return BuyDefences(wallet);
        yield return BuyUpgrade(wallet);
        Say($"shopped in the break after round {InGameStatistics.Round - 1}: spent {cashBefore - wallet.Cash}$");

        // Every owned wall and tower goes down near the player, one kind per visit to build mode.
        for (int kind = 0; kind < 4; kind++)
        {
            // Asked anew on each pass, so a kind with copies left over can come up again; the
            // limit of four passes ends the loop when there is no room for them.
            var offer = OwnedDefence();
            if (offer == null) break;
            // Build mode may have left the shop closed. If it does not open again, the remaining
            // copies wait for a later break.
            if (Shop.Instance is not { IsOpen: true }) yield return OpenShop();
            if (Shop.Instance is not { IsOpen: true }) break;
            yield return ShowTab(offer.IsWall ? Constants.ShopCategoryType.Walls : Constants.ShopCategoryType.Towers);
            yield return Hands.Click(offer.placeButton);
            if (!Hands.LastClickWorked) break;
            yield return Build(gm, player, offer.Wrapper);
        }
        if (Shop.Instance is { IsOpen: true })
        {
            Hands.Tap(Key.B);
            yield return null;
            yield return null;
        }
        // Nothing more to do in this break: on to the next round in a moment.
        nextSkip = Time.unscaledTime + 2f;
        Progress();
    }

    /// <summary>A wall or tower offer with unplaced copies; walls first.</summary>
    BuildingInShopBase? OwnedDefence()
    {
        // An offer counts only if it is alive, has copies left and has a button to place them
        // with.
        foreach (var w in wallOffers)
            if (EngineObject.Alive(w) && w.amount > 0 && w.placeButton != null) return new BuildingInShopBase(w, w.placeButton, w.Wrapper);
        foreach (var t in towerOffers)
            if (EngineObject.Alive(t) && t.amount > 0 && t.placeButton != null) return new BuildingInShopBase(t, t.placeButton, t.Wrapper);
        return null;
    }

    /// <summary>What placing needs of an offer, whichever kind it is.</summary>
    sealed class BuildingInShopBase(Behaviour offer, Button placeButton, BuildingObjectWrapper? wrapper)
    {
        public readonly Behaviour Offer = offer;
        public readonly Button placeButton = placeButton;
        public readonly BuildingObjectWrapper? Wrapper = wrapper;
        /// <summary>
        /// Chooses the shop tab in BreakScript: anything that is not a wall is looked for under
        /// Towers.
        /// </summary>
        public bool IsWall => Offer is WallInShop;
    }

    IEnumerator OpenShop()
    {
        var shop = Shop.Instance;
        if (shop == null) yield break;
        // The button on the screen is tried first, then the B key if the shop is still closed. The
        // key toggles, hence the second test before the tap.
        if (!shop.IsOpen) yield return Hands.Click(AndroidUI.Instance?.ShopButton);
        if (!shop.IsOpen)
        {
            Hands.Tap(Key.B);
            yield return null;
            yield return null;
        }
        if (shop.IsOpen) Progress();
    }

    IEnumerator ShowTab(Constants.ShopCategoryType type)
    {
        // Only the first living tab of the category is clicked; if there is none, the shop stays
        // on the tab it shows.
        foreach (var tab in shopTabs)
            if (EngineObject.Alive(tab) && tab.category == type)
            {
                yield return Hands.Click(tab.GetComponent<Button>());
                yield break;
            }
    }

    IEnumerator Buy(Button? button, Wallet wallet)
    {
        // A purchase counts only if the cash went down, so a click that missed or was refused
        // changes no statistic.
        int before = wallet.Cash;
        yield return Hands.Click(button);
        if (wallet.Cash < before)
        {
            Stats.ShopPurchases++;
            Progress();
        }
    }

    IEnumerator BuyWeapons(Player player, Wallet wallet)
    {
        var inventory = player.Inventory;
        if (inventory == null) yield break;
        yield return ShowTab(Constants.ShopCategoryType.Weapons);
        // Magazines for the weapons in hand that run low.
        foreach (var offer in weaponOffers)
        {
            if (!EngineObject.Alive(offer) || !offer.IsEquipped) continue;
            var owned = Owned(inventory, offer.GetWeapon());
            if (owned == null) continue;
            // At most two magazines per weapon, and only below two magazines' worth: with a
            // capacity of 30, buying stops at 60 rounds. Ammunition and cash are read again before
            // each purchase.
            for (int i = 0; i < 2 && owned.Ammunition < 2 * owned.MagazineCapacity && offer.GetWeapon().AmmunitionCost <= wallet.Cash; i++)
                yield return Buy(offer.ammunitionButton, wallet);
        }
        // The dearest new weapon that leaves some cash over.
        WeaponInShop? best = null;
        foreach (var offer in weaponOffers)
        {
            if (!EngineObject.Alive(offer) || offer.IsBought) continue;
            int cost = offer.GetWeapon().Cost;
            // Keeps a fifth of the cash: with 1000$ the dearest weapon up to 800$ is taken, and of
            // two at the same price the first found.
            if (cost <= wallet.Cash * 0.8f && (best == null || cost > best.GetWeapon().Cost)) best = offer;
        }
        if (best != null)
        {
            Say($"buys the {best.GetWeapon().WeaponName}");
            yield return Buy(best.buyButton, wallet);
        }
        // Else, now and then, an upgrade of a weapon in hand.
        else if (rng.Next(2) == 0)
            foreach (var offer in weaponOffers)
            {
                // The test against Upgrades.Count has to stand before the next line, which uses
                // UpgradeIndex to index that list.
                if (!EngineObject.Alive(offer) || !offer.IsEquipped || offer.UpgradeIndex >= offer.GetWeapon().Upgrades.Count) continue;
                // At most half the cash, and just one upgrade per visit because of the break
                // below.
                if (offer.GetWeapon().Upgrades[offer.UpgradeIndex].cost > wallet.Cash / 2) continue;
                yield return Buy(offer.upgradeButton, wallet);
                break;
            }
    }

    static PlayerWeapon? Owned(Inventory inventory, WeaponStatistics weapon)
    {
        foreach (var w in inventory.WeaponsOwned)
            if (w.Statistics == weapon) return w;
        return null;
    }

    IEnumerator BuyDefences(Wallet wallet)
    {
        // A tower when one is affordable with cash to spare, else a few of the cheapest walls.
        TowerInShop? tower = null;
        // The dearest tower within 60 percent of the cash, so 1000$ allows one up to 600$.
        foreach (var t in towerOffers)
            if (EngineObject.Alive(t) && t.statistics.cost <= wallet.Cash * 0.6f && (tower == null || t.statistics.cost > tower.statistics.cost)) tower = t;
        if (tower != null)
        {
            yield return ShowTab(Constants.ShopCategoryType.Towers);
            yield return Buy(tower.buyButton, wallet);
        }
        // Reached whether or not a tower was bought; the wallet is read anew, so walls are paid
        // from what the tower left.
        WallInShop? wall = null;
        foreach (var w in wallOffers)
            if (EngineObject.Alive(w) && w.statistics.Cost <= wallet.Cash && (wall == null || w.statistics.Cost < wall.statistics.Cost)) wall = w;
        if (wall == null) yield break;
        yield return ShowTab(Constants.ShopCategoryType.Walls);
        // Two to four walls, fewer when the cash runs out on the way.
        int count = 2 + rng.Next(3);
        for (int i = 0; i < count && wall.statistics.Cost <= wallet.Cash; i++) yield return Buy(wall.buyButton, wallet);
    }

    IEnumerator BuyUpgrade(Wallet wallet)
    {
        // One upgrade per visit, the cheapest that is affordable and not maxed.
        UpgradeInShop? pick = null;
        foreach (var u in upgradeOffers)
            if (EngineObject.Alive(u) && !u.IsMaxed && u.currentCost <= wallet.Cash && (pick == null || u.currentCost < pick.currentCost)) pick = u;
        if (pick == null) yield break;
        yield return ShowTab(Constants.ShopCategoryType.Upgrades);
        yield return Buy(pick.buyButton, wallet);
    }

    /// <summary>In build mode: puts the owned copies on free cells around the player, then accepts.</summary>
    IEnumerator Build(GameManager gm, Player player, BuildingObjectWrapper? wrapper)
    {
        var building = BuildingOf(player);
        if (building == null || wrapper == null) yield break;
        // Waits for build mode, which the click on the place button should have started; after 60
        // frames the visit is given up with nothing placed.
        for (int i = 0; i < 60 && building.State != Constants.BuildingState.Building; i++) yield return null;
        if (building.State != Constants.BuildingState.Building) yield break;

        var cam = Camera.main;
        var grid = NavMesh.grid;
        // Taken once, so the rings keep their centre for the whole visit.
        Vector2 at = player.transform.position;
        int placed = 0;
        int start = rng.Next(8);
        // Rings of radius 2, 3 and 4 with eight directions each, ending early when no copies are
        // left, the ghost is gone or six are placed.
        for (int ring = 2; ring <= 4 && wrapper.Amount > 0; ring++)
            for (int k = 0; k < 8 && wrapper.Amount > 0 && building.Ghost != null && placed < 6; k++)
            {
                // Steps of three eighths spread neighbours apart and still reach all eight
                // directions: from start 0 the order is 0, 3, 6, 1, 4, 7, 2, 5. Each ring is
                // turned a further 0.3 radians.
                float angle = (start + k * 3) % 8 * (MathF.PI / 4f) + ring * 0.3f;
                // Rounds to whole coordinates: for a player at (0, 0), ring 2 at 0.6 radians gives
                // (1.65, 1.13) and so the cell (2, 1).
                var cell = new Vector2(MathF.Round(at.X + MathF.Cos(angle) * ring), MathF.Round(at.Y + MathF.Sin(angle) * ring));
                if (grid != null)
                {
                    var (cx, cy) = grid.WorldToCell(cell);
                    // Passes over cells that are blocked or already hold an obstacle, before any
                    // time is spent moving the pointer there.
                    if (grid.IsBlocked(cx, cy) || grid.ObstacleCount(cx, cy) > 0) continue;
                }
                // The grid point is the pointer truncated toward zero: aim a little inside the cell.
                var aim = cell + new Vector2(cell.X >= 0 ? 0.3f : -0.3f, cell.Y >= 0 ? 0.3f : -0.3f);
                if (cam == null) yield break;
                var screen = cam.WorldToScreenPoint(aim);
                // A point off the canvas cannot be clicked, and one under a piece of the interface
                // would click that instead.
                if (!Hands.OnCanvas(screen) || UiSystem.Raycast(screen) != null) continue;
                Hands.Pointer = screen;
                // The marker trails the pointer by a tenth of the way per frame.
                for (int f = 0; f < 90 && building.pointer != null && Vector2.Distance(building.pointer.position, cell) > 0.05f; f++) yield return null;
                yield return null;
                // The game has the last word on whether the cell can be built on; if not, the next
                // direction is tried.
                if (building.PointerState != Constants.PointerState.ActionAvilable) continue;
                int before = building.PendingObjects.Count;
                // Held for one whole frame so that the game sees the press and then the release;
                // two more frames pass before the result is read.
                Hands.LeftButton = true;
                yield return null;
                Hands.LeftButton = false;
                yield return null;
                yield return null;
                // Counted from the pending list, so a click that placed nothing does not use up
                // one of the six.
                if (building.PendingObjects.Count > before) placed++;
            }

        yield return Hands.Click(gm.CanvasManager?.AcceptBuildingModeButton);
        for (int i = 0; i < 30 && building.State != Constants.BuildingState.NotActive; i++) yield return null;
        // When the Accept button did not end build mode within 30 frames, the key is tried, with
        // the same wait.
        if (building.State != Constants.BuildingState.NotActive)
        {
            Hands.Tap(Key.Space); // the Accept key
            for (int i = 0; i < 30 && building.State != Constants.BuildingState.NotActive; i++) yield return null;
        }
        Stats.Placements += placed;
        if (placed > 0)
        {
            Progress();
            Say($"placed {placed} near ({at.X:0.#}, {at.Y:0.#})");
        }
    }
}
