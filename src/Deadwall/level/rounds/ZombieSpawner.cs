using System.Numerics;
using Deadwall.Platform;

namespace Deadwall;

/// <summary>
/// The round director: alternates a break and a round, spawns the round's regular zombies one
/// per tick at random spawn points (its direct children) under a cap, counts kills, ends the
/// round when the last one dies, and adds a boss at every n-th round start.
/// </summary>
public sealed class ZombieSpawner : Behaviour
{
    public enum State
    {
        Round = 0,
        BreakTime = 1,
    }

    /// <summary>One entry of the boss list: the boss and the first round it may come in.</summary>
    [Serializable]
    public sealed class BossRoundData
    {
        public ZombieType _bossType;
        public int _minRound;

        public BossRoundData() { }

        public BossRoundData(ZombieType bossType, int minRound)
        {
            _bossType = bossType;
            _minRound = minRound;
        }

        public ZombieType BossType => _bossType;
        public int MinRound => _minRound;
    }

    /// <summary>The numbers the HUD shows.</summary>
    public readonly record struct SpawnerData(int CurrentRound, int ZombiesLeft, float TimeToNextRound);

    /// <summary>What the coming round brings: its number, its regular zombies and whether a boss comes at its start.</summary>
    public readonly record struct RoundPreview(int Round, int Count, bool Boss);

    public Action<BossRoundData>? OnBossSpawned { get; set; }
    public Action<SpawnerData>? OnSpawnerUpdate { get; set; }
    public Action<State>? OnStateChanged { get; set; }

    public float _spawnTime;
    public int _maxZombiesOnMap = 40;
    public float _breakTime = 45f;
    public int _defualtZombieCount = 5;
    public float _roundZombieCountPow = 1.75f;
    public int _spawnBossRound;
    public List<BossRoundData> _bossDataList = new();
    /// <summary>Regular zombies spawned per tick while the quota and the cap allow; 1 in the levels (the stress scene fills its crowd faster).</summary>
    public int _spawnsPerTick = 1;

    float currentSpawnTime;
    readonly List<Transform> spawnPoints = new();
    State state = State.Round;
    int _currentBossRoundCounter;
    /// <summary>
    /// Regular zombies of this round not yet spawned; falls on a spawn, while zombiesLeft falls
    /// only on a death.
    /// </summary>
    int zombiesToSpawn;
    int zombiesLeft;
    int zombiesOnMapNumber;
    float timeToNextRound;
    /// <summary>
    /// Kinds a regular spawn draws from with equal odds. It only grows during a level, so early
    /// kinds stay in the mix.
    /// </summary>
    readonly List<ZombieType> spawnableZombies = new();

    readonly List<BossRoundData> bossCandidates = new();

    /// <summary>Replaces the zombie controller's initialisation of spawned zombies (tests without zombie art).</summary>
    public static Action<GameObject, ZombieStatistics, Transform?>? InitalizeZombie;

    public State CurrentState => state;
    public int ZombiesToSpawn => zombiesToSpawn;
    public int ZombiesLeft => zombiesLeft;
    public int ZombiesOnMapNumber => zombiesOnMapNumber;
    public float TimeToNextRound => timeToNextRound;
    public IReadOnlyList<Transform> SpawnPoints => spawnPoints;
    public IReadOnlyList<ZombieType> SpawnableZombies => spawnableZombies;

    /// <summary>
    /// The coming round, for planning: during a break the round it leads to, during a round the one
    /// after it. <paramref name="kinds"/> receives the regular kinds that may spawn in it (the mix
    /// only grows), <paramref name="bosses"/> the bosses that may come at its start; which boss is
    /// drawn only when it starts. Changes nothing.
    /// </summary>
    public RoundPreview PreviewNextRound(List<ZombieType> kinds, List<ZombieType> bosses)
    {
        kinds.Clear();
        bosses.Clear();
        if (spawnPoints.Count == 0) return default;
        bool inBreak = state == State.BreakTime;
        // In a break the round is already initialised: its number, quota and new kinds are set.
        int round = inBreak ? InGameStatistics.Round : InGameStatistics.Round + 1;
        kinds.AddRange(spawnableZombies);
        if (!inBreak)
        {
            AssetsManager.GetZombiesAtRound(round, newKinds);
            foreach (var type in newKinds)
                if (!kinds.Contains(type)) kinds.Add(type);
        }
        if (_spawnBossRound > 0 && _currentBossRoundCounter + 1 == _spawnBossRound)
            foreach (var b in _bossDataList)
                if (b.MinRound <= round && !bosses.Contains(b.BossType)) bosses.Add(b.BossType);
        return new RoundPreview(round, inBreak ? zombiesLeft : Quota(round), bosses.Count > 0);
    }

    /// <summary>The quota of a round: base + (round − 1)^pow in single precision, truncated.</summary>
    public int Quota(int round) => _defualtZombieCount + (int)MathF.Pow(round - 1, _roundZombieCountPow);

    protected override void Start()
    {
        InitalizeSpawnPoints();
        spawnableZombies.Clear();
        if (spawnPoints.Count > 0)
        {
            spawnableZombies.Add(ZombieType.Regular);
            // InitalizeRound adds one, so the first round is number 1.
            InGameStatistics.Round = 0;
            // A break of zero length: the next Update starts round 1. OnRoundEnd is raised here
            // too, before any round has been played.
            NextRound(0f);
        }
        GameEvents.OnMonsterDeath.AddListener(this, OnMonsterDeath);
        GameEvents.OnRoundSkip.AddListener(this, OnRoundSkip);
        UpdateUI();
    }

    void InitalizeSpawnPoints()
    {
        spawnPoints.Clear();
        // Children are collected once, so one added later is not used; positions are read at each
        // spawn, so a moved point still counts.
        for (int i = 0; i < transform.childCount; i++) spawnPoints.Add(transform.GetChild(i));
    }

    protected override void Update()
    {
        // Without a spawn point no round was initialised; a tick would only begin empty rounds.
        if (spawnPoints.Count == 0) return;
        if (state == State.BreakTime)
        {
            UpdateTime();
            UpdateUI();
        }
        else
        {
            currentSpawnTime += Time.deltaTime;
            if (currentSpawnTime > _spawnTime)
            {
                UpdateSpawner();
                // Starts again from zero and drops the excess, so a long frame yields one spawn,
                // not several.
                currentSpawnTime = 0f;
            }
        }
    }

    void NextRound(float time)
    {
        // Set first, because InitalizeRound passes the state on to OnStateChanged.
        state = State.BreakTime;
        InitalizeRound(time);
        GameEvents.OnRoundEnd.Invoke();
    }

    void InitalizeRound(float time)
    {
        // Raised before the quota and the zombie mix are worked out, as both read it.
        InGameStatistics.Round += 1;
        LevelRunCounters.RoundReached(InGameStatistics.Round);
        int quota = Quota(InGameStatistics.Round);
        zombiesToSpawn = zombiesLeft = quota;
        timeToNextRound = time;
        UpdateUI();
        TryAddNewZombieType();
        OnStateChanged?.Invoke(state);
    }

    void StartRound()
    {
        currentSpawnTime = 0f;
        timeToNextRound = 0f;
        state = State.Round;
        _currentBossRoundCounter += 1;
        if (_currentBossRoundCounter == _spawnBossRound)
        {
            // Cleared even if no boss qualifies, so the next chance is a full interval away.
            _currentBossRoundCounter = 0;
            bossCandidates.Clear();
            foreach (var b in _bossDataList)
                if (b.MinRound <= InGameStatistics.Round) bossCandidates.Add(b);
            if (bossCandidates.Count > 0)
            {
                var picked = bossCandidates[Rng.Range(0, bossCandidates.Count)];
                var at = SpawnZombie(picked.BossType);
                if (at.HasValue) SoundManager.PlayBossRoar(at.Value);
                OnBossSpawned?.Invoke(picked);
            }
        }
        SoundManager.PlayInterface(SoundManager.RoundStart);
        GameEvents.OnRoundStart.Invoke();
        OnStateChanged?.Invoke(state);
    }

    void UpdateSpawner()
    {
        Log.Info("Zombies to spawn ", zombiesToSpawn);
        Log.Info("Zombies left ", zombiesLeft);
        if (state != State.Round) return;
        for (int i = 0; i < _spawnsPerTick; i++)
        {
            if (zombiesOnMapNumber > _maxZombiesOnMap) return;
            if (zombiesToSpawn > 0 && spawnPoints.Count > 0)
                SpawnZombie(spawnPoints[Rng.Range(0, spawnPoints.Count)].position);
        }
        if (zombiesLeft <= 0) NextRound(_breakTime);
    }

    void UpdateTime()
    {
        timeToNextRound -= Time.deltaTime;
        if (timeToNextRound <= 0f) StartRound();
        UpdateUI();
    }

    /// <summary>A regular zombie of a random kind of the current mix.</summary>
    void SpawnZombie(Vector2 spawnPosition)
    {
        var type = spawnableZombies[Rng.Range(0, spawnableZombies.Count)];
        var zombie = ObjectPooler.Spawn(ObjectPooler.PoolType.Zombie, spawnPosition, 0f);
        Initalize(zombie, type);
        zombiesToSpawn -= 1;
        zombiesOnMapNumber += 1;
        LevelRunCounters.ZombiesAlive(zombiesOnMapNumber);
    }

    /// <summary>A boss: outside the round's quota and cap.</summary>
    Vector2? SpawnZombie(ZombieType type)
    {
        if (spawnPoints.Count == 0) return null;
        var point = spawnPoints[Rng.Range(0, spawnPoints.Count)];
        var zombie = ObjectPooler.Spawn(ObjectPooler.PoolType.Zombie, point.position, 0f);
        Initalize(zombie, type);
        LevelRunCounters.BossSpawned(zombiesOnMapNumber);
        return point.position;
    }

    static void Initalize(GameObject zombie, ZombieType type)
    {
        var statistics = AssetsManager.GetZombieStatistics(type)
            ?? throw new InvalidOperationException($"The catalogue holds no zombie record of kind {type}.");
        var target = GameManager.GetPlayerTransform();
        if (InitalizeZombie != null)
        {
            InitalizeZombie(zombie, statistics, target);
            return;
        }
        var controller = zombie.GetComponent<ZombieController>()
            ?? throw new InvalidOperationException("The Zombie pool's template has no ZombieController.");
        controller.Initalize(statistics, target!, false);
    }

    // The kinds a round brings, looked up at every round's turn.
    readonly List<ZombieType> newKinds = new(8);

    void TryAddNewZombieType()
    {
        AssetsManager.GetZombiesAtRound(InGameStatistics.Round, newKinds);
        foreach (var type in newKinds)
            if (!spawnableZombies.Contains(type)) spawnableZombies.Add(type);
    }

    public void OnMonsterDeath(GameEvents.OnMonsterDeathEventArgs args)
    {
        // A boss was never counted in, so it is not counted out; a round can end while one still
        // lives.
        if (args.IsBoss) return;
        zombiesLeft -= 1;
        zombiesOnMapNumber -= 1;
        if (zombiesLeft == 0 && zombiesOnMapNumber == 0) UpdateSpawner();
        InGameStatistics.KilledZombies += 1;
        UpdateUI();
    }

    /// <summary>
    /// During a break this cuts the remaining wait; the quota was already set when the break
    /// opened.
    /// </summary>
    public void OnRoundSkip() => StartRound();

    void UpdateUI() => OnSpawnerUpdate?.Invoke(new SpawnerData(InGameStatistics.Round, zombiesLeft, timeToNextRound));
}
