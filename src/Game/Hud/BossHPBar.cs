using Palmstorm.Engine.Content;
using Palmstorm.Game.Bars;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Hud;

/// <summary>
/// The boss's health on a boss level. The boss is the striking enemy set here or, when none is set, the first
/// one whose object name contains <see cref="bossName"/>; without one the bar counts the boss robot's lasers
/// left; a level with neither hides the bar.
/// </summary>
public sealed class BossHPBar : SceneLineProgressBar<BossHPBar>
{
    // Unsubscribed from at the end: by then the level being unloaded may have lost its hub.
    private Observer? subscribed;

    public StrikingEnemy? boss;

    public string bossName = "Boss";

    [ContentIgnore] public InitialData<BossHPBar> initialData;

    [ContentIgnore] public UpdateData<BossHPBar> updateData;

    private static readonly List<StrikingEnemy> Candidates = [];

    private EnemyHealth? health;
    private BossRobot? robot;
    private Action? lasersChanged;
    private Action? damaged;
    private Action? hide;

    protected override void Start()
    {
        boss ??= FindBoss();
        health = boss?.EnemyHealth;
        robot = health == null ? Runtime.FindObjectOfType<BossRobot>() : null;
        if (health == null && robot == null)
        {
            GameObject.SetActive(false);
            return;
        }
        hide = Hide;
        if (health != null)
        {
            initialData = new InitialData<BossHPBar>(0f, health.maxHealth, health.maxHealth);
            Initialize(initialData);
            damaged = ShowHealth;
            health.OnDamaged += damaged;
        }
        else
        {
            // Full until the robot shows how many lasers it mounted.
            initialData = new InitialData<BossHPBar>(0f, 1f, 1f);
            Initialize(initialData);
            lasersChanged = ShowLasers;
            robot!.OnLasersChanged += lasersChanged;
        }
        var observer = Observer.Instance;
        subscribed = observer;
        if (observer != null)
        {
            observer.OnWinLevel += hide;
            observer.OnLoseLevel += hide;
        }
    }

    protected override void OnDestroy()
    {
        if (health != null && damaged != null)
            health.OnDamaged -= damaged;
        if (robot != null && lasersChanged != null)
            robot.OnLasersChanged -= lasersChanged;
        var observer = subscribed;
        if (observer == null || !observer.IsAlive || hide == null)
            return;
        observer.OnWinLevel = (observer.OnWinLevel - hide)!;
        observer.OnLoseLevel = (observer.OnLoseLevel - hide)!;
    }

    private StrikingEnemy? FindBoss()
    {
        if (string.IsNullOrEmpty(bossName))
            return null;
        Runtime.FindObjectsOfType(Candidates);
        StrikingEnemy? found = null;
        for (var i = 0; i < Candidates.Count && found == null; i++)
        {
            if (Candidates[i].Name.Contains(bossName, StringComparison.OrdinalIgnoreCase))
                found = Candidates[i];
        }
        Candidates.Clear();
        return found;
    }

    private void ShowHealth()
    {
        if (health == null)
            return;
        updateData = new UpdateData<BossHPBar>(health.CurrentHealth);
        UpdateCurrentProgress(updateData);
    }

    private void ShowLasers()
    {
        if (robot == null)
            return;
        if (robot.DefeatedLasersCount == 0)
        {
            var mounted = robot.ActiveLasers.Count;
            initialData = new InitialData<BossHPBar>(0f, mounted, mounted);
            Initialize(initialData);
            return;
        }
        updateData = new UpdateData<BossHPBar>(robot.LasersLeft);
        UpdateCurrentProgress(updateData);
    }

    private void Hide() => GameObject.SetActive(false);
}
