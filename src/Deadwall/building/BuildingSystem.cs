using System.Collections;
using System.Numerics;
using Brisnel.Utility;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// Build mode on the player's object: while it runs the game is paused, a pointer marker trails the
/// mouse (or the gamepad cursor) over the grid of whole units, a half-transparent ghost rides on it and
/// each release places a copy. Placements stay pending until Accept; Reset undoes the newest, Exit refunds
/// them all. Demolition removes one player wall or tower and ends at the next release.
/// </summary>
public class BuildingSystem : Behaviour
{
    public const float PointerSpeed = 0.1f;
    public const float BuildingDelay = 0.05f;
    public const float PointRange = 0.5f;
    public static readonly string[] DestroyingTags = { Constants.PlayerWallTag, Constants.TowerTag };
    public static readonly string[] InvalidBuldingTags = { Constants.WallTag, Constants.PlayerWallTag, Constants.TowerTag, Constants.PlayerTag };

    /// <summary>World units per second the gamepad cursor travels at full stick.</summary>
    public const float GamepadCursorSpeed = 9f;

    static readonly Rgba Red = new(1f, 0f, 0f, 1f);
    static readonly Rgba Green = new(0f, 1f, 0f, 1f);

    // A level starts outside build mode; the first frame confirms it with one OnEndBuilding.
    public Constants.BuildingState State = Constants.BuildingState.NotActive;
    public Constants.PointerState PointerState = Constants.PointerState.ActionAvilable;
    public Transform? pointer;

    List<GameObject> _objectsToBuild = new();
    BuildingObjectWrapper? _objectToBuildWrapper;
    GameObject? _objectToBuild;
    bool _isTryingToBuild;
    bool _ignoreNextBuild;

    SpriteRenderer? _pointerRenderer;
    readonly List<Collider2D> _overlaps = new(16);
    Vector2 _gamepadCursor;
    bool _gamepadDrives;

    /// <summary>The pending placements, oldest first.</summary>
    public IReadOnlyList<GameObject> PendingObjects => _objectsToBuild;
    public GameObject? Ghost => _objectToBuild;
    public BuildingObjectWrapper? CurrentWrapper => _objectToBuildWrapper;
    public bool IgnoreNextBuild => _ignoreNextBuild;

    protected override void Start()
    {
        if (pointer != null) _pointerRenderer = pointer.gameObject.GetComponent<SpriteRenderer>();
        StartCoroutine(Wait(0f, Constants.BuildingState.NotActive));
    }

    // ---- modes ----

    public void SetBuildingState(Constants.BuildingState state, BuildingObjectWrapper? objectToBuildWrapper)
    {
        if (objectToBuildWrapper != null)
        {
            _objectToBuildWrapper = objectToBuildWrapper;
            SpawnBuildableObject();
        }
        SetBuildingState(state);
    }

    public void SetBuildingState(Constants.BuildingState state)
    {
        float delay = state == Constants.BuildingState.NotActive ? 0f : BuildingDelay;
        StartCoroutine(Wait(delay, state));
    }

    public IEnumerator Wait(float time, Constants.BuildingState state)
    {
        yield return new WaitForSeconds(time);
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
        _gamepadCursor = start;
        _gamepadDrives = false;
    }

    // ---- frame ----

    protected override void Update()
    {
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

        var world = CursorWorldPosition();
        var m = new Vector2(MathF.Truncate(world.X), MathF.Truncate(world.Y));
        UpdatePointerPosition(m);
        UpdatePointerState();
        MakeAction(m);
    }

    /// <summary>Leave (Esc, right click, pad B) refunds what is pending, Undo (Z) drops the newest, Accept (Enter) keeps them; the ghost actions' stick drives a cursor.</summary>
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

        var stick = Actions.Stick(StickActions.Ghost, InputDevice.Gamepad);
        if (stick.LengthSquared() > 0.04f)
        {
            if (!_gamepadDrives && pointer != null) _gamepadCursor = pointer.position;
            _gamepadDrives = true;
            _gamepadCursor += stick * (GamepadCursorSpeed * Time.unscaledDeltaTime);
        }
        else if (Input.mouseMoved) _gamepadDrives = false;
    }

    Vector2 CursorWorldPosition() => _gamepadDrives || Camera.main == null ? _gamepadCursor : UtilityClass.GetMousePosition();

    /// <summary>The Exit control: normal time, then leave, which refunds what is pending.</summary>
    public void Exit()
    {
        TimeController.SetTime(GameTimeState.Default);
        SetBuildingState(Constants.BuildingState.NotActive);
    }

    public void UpdatePointerPosition(Vector2 mousePosition)
    {
        if (pointer == null) return;
        // Counts frames, not time: it must move while the game is paused.
        pointer.position = Vector2.Lerp(pointer.position, mousePosition, PointerSpeed);
        if (_objectToBuild != null) _objectToBuild.transform.position = pointer.position;
    }

    public void UpdatePointerState()
    {
        var at = pointer != null ? pointer.position : transform.position;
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

    bool PrimaryReleased() => Actions.Released(InputAction.BuildPlace);

    public void MakeAction(Vector2 mousePosition)
    {
        bool accepting = _isTryingToBuild;
        _isTryingToBuild = false;
        if (!PrimaryReleased()) return;
        Log.Info($"{PointerState} Up");
        // A release over the build panel's own buttons does not act on the cell beneath them.
        bool overUi = EventSystem.IsPointerOverGameObject() && !_gamepadDrives;
        if (State == Constants.BuildingState.Destroying)
        {
            if (PointerState == Constants.PointerState.ActionAvilable && !overUi) DestroyObject(mousePosition);
            Finish();
            return;
        }
        if (PointerState == Constants.PointerState.ActionAvilable && !overUi) TrySpawnObject(mousePosition);
        if (accepting) Finish();
    }

    void Finish()
    {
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
                _objectsToBuild.Remove(go);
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
    }

    public void DestroyLastBuildingObject()
    {
        if (_objectsToBuild.Count == 0) return;
        if (_objectToBuildWrapper != null) _objectToBuildWrapper.Amount += 1;
        int last = _objectsToBuild.Count - 1;
        var go = _objectsToBuild[last];
        _objectsToBuild.RemoveAt(last);
        Remove(go);
        // A ghost may be missing after the last owned copy was placed: the refund brings one back.
        if (_objectToBuild == null && State == Constants.BuildingState.Building) SpawnBuildableObject();
    }

    public void DestroyAllBuildingObjects()
    {
        foreach (var go in _objectsToBuild)
        {
            if (_objectToBuildWrapper != null) _objectToBuildWrapper.Amount += 1;
            Remove(go);
        }
        _objectsToBuild = new List<GameObject>();
    }

    /// <summary>Destroys at the end of the frame, but leaves the grid and the pointer tests at once.</summary>
    static void Remove(GameObject go)
    {
        if (!EngineObject.Alive(go)) return;
        go.SetActive(false);
        GameObject.Destroy(go);
    }

    static void SetOpacity(GameObject go, float alpha)
    {
        var r = go.GetComponent<SpriteRenderer>();
        if (r != null) r.color = r.color with { a = alpha };
    }
}
