using System.Collections;
using System.Numerics;
using Brisnel.Utility;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Build mode on the player's object: while it runs the game is paused, a pointer marker glides over the
/// grid of whole units to the cell under the mouse, or to the cell the ghost keys and the left stick step
/// it to, a half-transparent ghost rides on it and each place control puts a copy on that cell. Placements
/// stay pending until Accept; Reset undoes the newest, Exit refunds them all, each to the offer it came
/// from. Demolition removes one player wall or tower and ends at the next place control. See docs/building.md.
/// </summary>
public class BuildingSystem : Behaviour
{
    /// <summary>
    /// A fraction of the remaining distance covered per frame, not units per second. From 1 unit
    /// away, 0.9 is left after one frame and 0.81 after two.
    /// </summary>
    public const float PointerSpeed = 0.1f;
    /// <summary>
    /// Seconds before a mode starts; leaving uses no delay.
    /// </summary>
    public const float BuildingDelay = 0.05f;
    /// <summary>
    /// Width and height of the box tested for colliders, both for the pointer colour and for
    /// removal.
    /// </summary>
    public const float PointRange = 0.5f;
    public static readonly string[] DestroyingTags = { Constants.PlayerWallTag, Constants.TowerTag };
    /// <summary>
    /// Contains both DestroyingTags plus level walls and the player, which block building but
    /// cannot be demolished.
    /// </summary>
    public static readonly string[] InvalidBuldingTags = { Constants.WallTag, Constants.PlayerWallTag, Constants.TowerTag, Constants.PlayerTag };

    /// <summary>The frame rate at which the pointer moves exactly <see cref="PointerSpeed"/> of the way per frame.</summary>
    public const float PointerReferenceFrameRate = 60f;
    /// <summary>A ghost key or stick push held this long steps again, then every <see cref="StepRepeatInterval"/>.</summary>
    public const float StepRepeatDelay = 0.3f, StepRepeatInterval = 0.09f;

    static readonly Rgba Red = new(1f, 0f, 0f, 1f);
    static readonly Rgba Green = new(0f, 1f, 0f, 1f);

    // A level starts outside build mode; the first frame confirms it with one OnEndBuilding.
    public Constants.BuildingState State = Constants.BuildingState.NotActive;
    /// <summary>
    /// Refreshed by UpdatePointerState each active frame, before MakeAction reads it.
    /// </summary>
    public Constants.PointerState PointerState = Constants.PointerState.ActionAvilable;
    public Transform? pointer;

    List<GameObject> _objectsToBuild = new();
    // The offer each pending placement came from, index for index: its refund goes back there.
    readonly List<BuildingObjectWrapper?> _pendingOwners = new();
    BuildingObjectWrapper? _objectToBuildWrapper;
    GameObject? _objectToBuild;
    bool _isTryingToBuild;
    bool _ignoreNextBuild;

    SpriteRenderer? _pointerRenderer;
    readonly List<Collider2D> _overlaps = new(16);
    // A mode asked for and not begun yet (the 0.05 s wait): a second request is refused meanwhile.
    Coroutine? _request;
    bool _entering;
    // The cell the ghost keys and the stick have stepped to, while they (not the mouse) drive.
    Vector2 _stepCell;
    bool _stepsDrive;
    Vector2 _heldStep;
    float _clock, _repeatAt;

    /// <summary>The pending placements, oldest first.</summary>
    public IReadOnlyList<GameObject> PendingObjects => _objectsToBuild;
    public GameObject? Ghost => _objectToBuild;
    public BuildingObjectWrapper? CurrentWrapper => _objectToBuildWrapper;
    public bool IgnoreNextBuild => _ignoreNextBuild;
    /// <summary>Whether a build or demolition mode may be asked for now: none runs and none is on its way.</summary>
    public bool CanEnter => State == Constants.BuildingState.NotActive && !_entering;
    /// <summary>The cell the keys and the stick have stepped the ghost to, while they drive it.</summary>
    public Vector2? StepCell => _stepsDrive ? _stepCell : null;

    protected override void Start()
    {
        if (pointer != null) _pointerRenderer = pointer.gameObject.GetComponent<SpriteRenderer>();
        StartCoroutine(Wait(0f, Constants.BuildingState.NotActive));
    }

    // ---- modes ----

    /// <summary>
    /// Asks for a mode, with the offer to place from. While a mode runs or is on its way, a request to
    /// enter one is refused: a second offer would take over the pending placements' refunds.
    /// </summary>
    public void SetBuildingState(Constants.BuildingState state, BuildingObjectWrapper? objectToBuildWrapper)
    {
        if (state != Constants.BuildingState.NotActive && !CanEnter) return;
        if (objectToBuildWrapper != null)
        {
            _objectToBuildWrapper = objectToBuildWrapper;
            SpawnBuildableObject();
        }
        SetBuildingState(state);
    }

    /// <summary>Enters a mode after 0.05 s of game time (refused while one runs or is on its way), or leaves at once.</summary>
    public void SetBuildingState(Constants.BuildingState state)
    {
        if (state == Constants.BuildingState.NotActive)
        {
            // Leaving also calls off an entry still on its way.
            StopCoroutine(_request);
            _entering = false;
            _request = StartCoroutine(Wait(0f, state));
            return;
        }
        if (!CanEnter) return;
        _entering = true;
        _request = StartCoroutine(Wait(BuildingDelay, state));
    }

    public IEnumerator Wait(float time, Constants.BuildingState state)
    {
        yield return new WaitForSeconds(time);
        if (state != Constants.BuildingState.NotActive) _entering = false;
        State = state;
        if (state == Constants.BuildingState.NotActive)
        {
            DestroyAllBuildingObjects();
            if (_objectToBuild != null)
            {
                GameObject.Destroy(_objectToBuild);
                _objectToBuild = null;
            }
            TryReset();
            pointer?.gameObject.SetActive(false);
            GameEvents.OnEndBuilding.Invoke();
        }
        else
        {
            TimeController.SetTime(GameTimeState.Paused);
            pointer?.gameObject.SetActive(true);
            GameEvents.OnStartBuilding.Invoke();
        }
        var p = transform.position;
        var start = new Vector2(MathF.Truncate(p.X), MathF.Truncate(p.Y));
        if (pointer != null) pointer.position = start;
        // The ghost starts on the player's cell, where the keys and the stick step it from; the mouse
        // takes over once it moves (not from wherever it was left lying).
        _stepCell = start;
        _stepsDrive = true;
        _heldStep = Vector2.Zero;
    }

    // ---- frame ----

    protected override void Update()
    {
        _clock += Time.unscaledDeltaTime;
        if (State == Constants.BuildingState.NotActive)
        {
            var joystick = AndroidUI.Instance?.shootingJoystick;
            if (joystick != null && !joystick.enabled) joystick.enabled = true;
            return;
        }
        var shooting = AndroidUI.Instance?.shootingJoystick;
        if (shooting != null && shooting.enabled) shooting.enabled = false;

        ReadDesktopControls();
        if (State == Constants.BuildingState.NotActive) return; // Esc or right click left the mode

        var m = _stepsDrive ? _stepCell : GridPoint(UtilityClass.GetMousePosition());
        UpdatePointerPosition(m);
        // The colour answers "what would a release do now", and a release acts at m, not where the
        // gliding ghost has got to: a ghost sliding off a wall onto free floor is green at once.
        UpdatePointerState(m);
        MakeAction(m);
    }

    /// <summary>Leave (Esc, right click, pad B) refunds what is pending, Undo (Z) drops the newest, Accept (Space, pad Y) keeps them; the ghost keys and the left stick step the ghost.</summary>
    void ReadDesktopControls()
    {
        if (Actions.Pressed(InputAction.BuildLeave))
        {
            Exit();
            return;
        }
        if (Actions.Pressed(InputAction.BuildUndo)) TryReset();
        if (Actions.Pressed(InputAction.BuildAccept))
        {
            // Keys accept without placing under the pointer.
            TryBuild();
            _isTryingToBuild = false;
            Finish();
            return;
        }
        ReadSteps();
        if (Input.mouseMoved && Camera.main != null) _stepsDrive = false;
    }

    /// <summary>
    /// One cell per press of a ghost key or push of the stick past half way (diagonals too); held, it
    /// steps again after <see cref="StepRepeatDelay"/>, then every <see cref="StepRepeatInterval"/>, on
    /// unscaled time since the game stands still.
    /// </summary>
    void ReadSteps()
    {
        var pressed = new Vector2(Pressed(InputAction.GhostRight) - Pressed(InputAction.GhostLeft), Pressed(InputAction.GhostUp) - Pressed(InputAction.GhostDown));
        var push = Actions.Stick(StickActions.Ghost, InputDevice.KeyboardMouse) + Actions.Stick(StickActions.Ghost, InputDevice.Gamepad);
        var held = new Vector2(Notch(push.X), Notch(push.Y));
        if (pressed != Vector2.Zero)
        {
            Step(pressed);
            _repeatAt = _clock + StepRepeatDelay;
        }
        else if (held != Vector2.Zero && held == _heldStep && _clock >= _repeatAt)
        {
            Step(held);
            _repeatAt = _clock + StepRepeatInterval;
        }
        else if (held != _heldStep) _repeatAt = _clock + StepRepeatDelay;
        _heldStep = held;
    }

    static int Pressed(InputAction a) => Actions.Pressed(a) ? 1 : 0;
    static float Notch(float v) => v > 0.5f ? 1f : v < -0.5f ? -1f : 0f;

    void Step(Vector2 by)
    {
        if (!_stepsDrive)
        {
            // Take over from the mouse where the ghost is now.
            var at = pointer != null ? pointer.position : _stepCell;
            _stepCell = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            _stepsDrive = true;
        }
        _stepCell += by;
    }

    static Vector2 GridPoint(Vector2 world) => new(MathF.Truncate(world.X), MathF.Truncate(world.Y));

    /// <summary>The Exit control: normal time, then leave, which refunds what is pending.</summary>
    public void Exit()
    {
        // Must be set here, because Wait does not restore time.
        TimeController.SetTime(GameTimeState.Default);
        SetBuildingState(Constants.BuildingState.NotActive);
    }

    public void UpdatePointerPosition(Vector2 mousePosition)
    {
        if (pointer == null) return;
        // A tenth of the way per frame at 60 FPS, the same glide per second at any frame rate; on
        // unscaled time, since it must move while the game is paused.
        float t = 1f - MathF.Pow(1f - PointerSpeed, Time.unscaledDeltaTime * PointerReferenceFrameRate);
        pointer.position = Vector2.Lerp(pointer.position, mousePosition, t);
        if (_objectToBuild != null) _objectToBuild.transform.position = pointer.position;
    }

    /// <summary>The pointer state at the pointer's own position.</summary>
    public void UpdatePointerState() => UpdatePointerState(pointer != null ? pointer.position : transform.position);

    public void UpdatePointerState(Vector2 at)
    {
        if (State == Constants.BuildingState.Building)
        {
            bool blocked = IsColliderWithTagInRange(at, PointRange, InvalidBuldingTags)
                           || _objectToBuildWrapper == null || _objectToBuildWrapper.Amount == 0;
            SetPointerState(blocked ? Constants.PointerState.ActionNotAvilable : Constants.PointerState.ActionAvilable);
        }
        else if (State == Constants.BuildingState.Destroying)
        {
            bool found = IsColliderWithTagInRange(at, PointRange, DestroyingTags);
            SetPointerState(found ? Constants.PointerState.ActionAvilable : Constants.PointerState.ActionNotAvilable);
        }
    }

    public void SetPointerState(Constants.PointerState state)
    {
        PointerState = state;
        SetPointerColor(state == Constants.PointerState.ActionNotAvilable ? Red : Green);
    }

    public void SetPointerColor(Rgba color)
    {
        // Looks the renderer up again for a pointer that was assigned after Start had run.
        if (_pointerRenderer == null && pointer != null) _pointerRenderer = pointer.gameObject.GetComponent<SpriteRenderer>();
        if (_pointerRenderer != null) _pointerRenderer.color = color;
    }

    public bool IsColliderWithTagInRange(Vector3 position, float range, string[] tags) =>
        IsColliderWithTagInRange(new Vector2(position.X, position.Y), range, tags);

    public bool IsColliderWithTagInRange(Vector2 position, float range, string[] tags)
    {
        Physics2D.OverlapBoxAll(position, new Vector2(range, range), 0f, Physics2D.AllLayers, _overlaps);
        foreach (var c in _overlaps)
        {
            var t = c.gameObject.tag;
            foreach (var tag in tags)
                if (t == tag) return true;
        }
        return false;
    }

    /// <summary>
    /// Acts on the release of a place control: at the cell the mouse released over (a click places where
    /// it was made, however far behind the ghost glides), or for a key or pad button at the ghost's cell.
    /// The cell itself must be free, not only the spot the gliding pointer has reached.
    /// </summary>
    public void MakeAction(Vector2 mousePosition)
    {
        bool accepting = _isTryingToBuild;
        _isTryingToBuild = false;
        if (!Actions.Released(InputAction.BuildPlace)) return;
        Log.Info($"{PointerState} Up");
        bool byMouse = ReleasedByMouse();
        var cell = byMouse && Camera.main != null ? GridPoint(UtilityClass.GetMousePosition()) : mousePosition;
        // A click over the build panel's own buttons does not act on the cell beneath them.
        bool overUi = byMouse && EventSystem.IsPointerOverGameObject();
        if (State == Constants.BuildingState.Destroying)
        {
            if (!overUi) DestroyObject(cell);
            Finish();
            return;
        }
        if (!overUi && CanPlaceAt(cell)) TrySpawnObject(cell);
        if (accepting) Finish();
    }

    static bool ReleasedByMouse()
    {
        for (int slot = 0; slot < ActionCatalogue.SlotsPerDevice; slot++)
        {
            var b = Actions.Bindings.Get(InputAction.BuildPlace, InputDevice.KeyboardMouse, slot);
            if (b.Kind == BindingKind.Mouse && Actions.IsReleased(b)) return true;
        }
        return false;
    }

    /// <summary>The placement test of the pointer colour, made at a cell: nothing in the way and a copy owned.</summary>
    public bool CanPlaceAt(Vector2 cell) =>
        _objectToBuildWrapper != null && _objectToBuildWrapper.Amount > 0 && !IsColliderWithTagInRange(cell, PointRange, InvalidBuldingTags);

    void Finish()
    {
        // Comes before Wait, which leaves the game's time as it finds it.
        TimeController.SetTime(GameTimeState.Default);
        SoundManager.PlaySound(SoundManager.BuildObject, transform.position, 1f);
        StartCoroutine(Wait(0f, Constants.BuildingState.NotActive));
    }

    public void TrySpawnObject(Vector2 mousePosition)
    {
        if (_objectToBuild == null || _objectToBuildWrapper == null) return;
        if (TimeController.GetTimeState() == GameTimeState.Default)
        {
            // The shop was opened and closed during build mode: time runs, nothing is placed.
            GameObject.Destroy(_objectToBuild);
            _objectToBuild = null;
            return;
        }
        DestroyObject(mousePosition);
        var placed = _objectToBuild;
        placed.transform.position = mousePosition;
        SetOpacity(placed, 1f);
        var box = placed.GetComponent<BoxCollider2D>();
        if (box != null) box.enabled = true;
        _objectsToBuild.Add(placed);
        _pendingOwners.Add(_objectToBuildWrapper);
        _objectToBuild = null;
        SoundManager.PlaySound(SoundManager.BuildObject, mousePosition, 1f);

        if (_objectToBuildWrapper.Amount == 0) return;
        _objectToBuildWrapper.Amount -= 1;
        SpawnBuildableObject();
    }

    public void SpawnBuildableObject()
    {
        var wrapper = _objectToBuildWrapper;
        if (wrapper == null) return;
        var template = wrapper.ObjectToBuild;
        var ghost = Defences.CopyOf(template, wrapper.Source);
        if (pointer != null) ghost.transform.position = pointer.position;
        SetOpacity(ghost, 0.5f);
        ghost.SetActive(true);
        Defences.SetupLike(ghost, template);
        var box = ghost.GetComponent<BoxCollider2D>();
        // An enabled collider would put the ghost in the overlap tests, where a wall or tower tag
        // would make it block its own cell.
        if (box != null) box.enabled = false;
        _objectToBuild = ghost;
    }

    public void DestroyObject(Vector2 mousePosition)
    {
        Physics2D.OverlapBoxAll(mousePosition, new Vector2(PointRange, PointRange), 0f, Physics2D.AllLayers, _overlaps);
        foreach (var c in _overlaps)
        {
            var go = c.gameObject;
            foreach (var tag in DestroyingTags)
            {
                if (go.tag != tag) continue;
                // A pending placement cleared away goes back to its offer: nothing placed is lost.
                int pending = _objectsToBuild.IndexOf(go);
                if (pending >= 0) RefundPending(pending, destroy: false);
                SoundManager.PlaySound(SoundManager.Demolish, go.transform.position, 1f);
                Remove(go);
                break;
            }
        }
    }

    public void TryReset()
    {
        _ignoreNextBuild = true;
        DestroyLastBuildingObject();
    }

    public void TryBuild()
    {
        _isTryingToBuild = true;
        _ignoreNextBuild = true;
        _objectsToBuild = new List<GameObject>();
        _pendingOwners.Clear();
    }

    public void DestroyLastBuildingObject()
    {
        if (_objectsToBuild.Count == 0) return;
        RefundPending(_objectsToBuild.Count - 1, destroy: true);
        // A ghost may be missing after the last owned copy was placed: the refund brings one back.
        if (_objectToBuild == null && State == Constants.BuildingState.Building) SpawnBuildableObject();
    }

    public void DestroyAllBuildingObjects()
    {
        for (int i = 0; i < _objectsToBuild.Count; i++)
        {
            var owner = _pendingOwners[i] ?? _objectToBuildWrapper;
            if (owner != null) owner.Amount += 1;
            Remove(_objectsToBuild[i]);
        }
        _objectsToBuild = new List<GameObject>();
        _pendingOwners.Clear();
    }

    /// <summary>Gives a pending placement back to the offer it came from and drops it from the list.</summary>
    void RefundPending(int index, bool destroy)
    {
        var owner = _pendingOwners[index] ?? _objectToBuildWrapper;
        var go = _objectsToBuild[index];
        _objectsToBuild.RemoveAt(index);
        _pendingOwners.RemoveAt(index);
        if (owner != null) owner.Amount += 1;
        if (destroy) Remove(go);
    }

    /// <summary>Destroys at the end of the frame, but leaves the grid and the pointer tests at once.</summary>
    static void Remove(GameObject go)
    {
        // A listed object may already have been destroyed elsewhere; it is skipped here, though
        // its refund has been given.
        if (!EngineObject.Alive(go)) return;
        go.SetActive(false);
        GameObject.Destroy(go);
    }

    static void SetOpacity(GameObject go, float alpha)
    {
        var r = go.GetComponent<SpriteRenderer>();
        // Replaces only the alpha, so the sprite keeps its tint when a ghost turns solid.
        if (r != null) r.color = r.color with { a = alpha };
    }
}
