using System.Globalization;
using Palmstorm.Engine.Content;
using Palmstorm.Engine.UI;
using Palmstorm.Game.Bars;
using Palmstorm.Game.Core;
using Palmstorm.Game.LevelEnd;
using Palmstorm.Game.Progression;

namespace Palmstorm.Game.Hud;

/// <summary>The HUD's level bar: fills by one for every enemy defeated, with the UI level number beside it.</summary>
public sealed class LevelProgressBar : SceneLineProgressBar<LevelProgressBar>, ILevelBar
{
    // Unsubscribed from at the end: by then the level being unloaded may have lost its hub.
    private Observer? subscribed;

    public Text? levelNumber;

    [ContentIgnore] public InitialData<LevelProgressBar> initialData;

    [ContentIgnore] public static UpdateData<LevelProgressBar> updateData;

    [ContentIgnore] public static int defeatedEnemiesCount;

    private Action? increase;
    private bool initialized;

    protected override void Awake()
    {
        defeatedEnemiesCount = 0;
        if (levelNumber != null)
            levelNumber.Content = PlayerProgress.CurrentUILevel().ToString(CultureInfo.InvariantCulture);
        increase = IncreaseProgress;
        var observer = Observer.Instance;
        subscribed = observer;
        if (observer != null)
            observer.OnEnemyDefeated += increase;
    }

    protected override void Start()
    {
        // The level end hands over the enemy count before the first frame; without one the bar counts them itself.
        if (!initialized)
            InitializeProgress(PlayerProgress.GetCurrentLevelEnemies().Length);
    }

    protected override void OnDestroy()
    {
        var observer = subscribed;
        if (observer != null && observer.IsAlive && increase != null)
            observer.OnEnemyDefeated = (observer.OnEnemyDefeated - increase)!;
    }

    public new void InitializeProgress(int enemiesCount)
    {
        initialized = true;
        initialData = new InitialData<LevelProgressBar>(0f, enemiesCount, 0f);
        Initialize(initialData);
    }

    public void IncreaseProgress()
    {
        // A bar hidden after the level's end no longer counts.
        if (!GameObject.ActiveInHierarchy)
            return;
        defeatedEnemiesCount++;
        updateData = new UpdateData<LevelProgressBar>(defeatedEnemiesCount);
        UpdateCurrentProgress(updateData);
    }
}
