using Palmstorm.Engine.Content;
using Palmstorm.Game.Bars;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;

namespace Palmstorm.Game.Hud;

/// <summary>
/// The boss's health on a boss level. The boss is the striking enemy set here or, when none is set, the first
/// one whose object name contains <see cref="bossName"/>; a level without one hides the bar.
/// </summary>
public sealed class BossHPBar : SceneLineProgressBar<BossHPBar>
{
    public StrikingEnemy? boss;

    public string bossName = "Boss";

    [ContentIgnore] public InitialData<BossHPBar> initialData;

    [ContentIgnore] public UpdateData<BossHPBar> updateData;

    private static readonly List<StrikingEnemy> Candidates = [];

    private EnemyHealth? health;
    private Action? damaged;
    private Action? hide;

    protected override void Start()
    {
        boss ??= FindBoss();
        health = boss?.EnemyHealth;
        if (health == null)
        {
            GameObject.SetActive(false);
            return;
        }
        initialData = new InitialData<BossHPBar>(0f, health.maxHealth, health.maxHealth);
        Initialize(initialData);
        damaged = ShowHealth;
        hide = Hide;
        health.OnDamaged += damaged;
        var observer = Observer.Instance;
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
        var observer = Observer.Instance;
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

    private void Hide() => GameObject.SetActive(false);
}
