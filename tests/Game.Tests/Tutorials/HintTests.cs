/*
 * Checks when two tutorial hints, the hold hand and the shield text, show, hide and are marked as
 * done. Each Level builds a new world with both hints, and Level.Start gives the two signals that
 * bring them up. Handing the preference store of one Level to the next stands for playing on,
 * since nothing else is carried over.
 */
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Storage;
using Palmstorm.Game.Core;
using Palmstorm.Game.Enemies;
using Palmstorm.Game.Level;
using Palmstorm.Game.Tests.Core.Support;
using Palmstorm.Game.Tutorials;

namespace Palmstorm.Game.Tests.Tutorials;

[Collection(GameStateCollection.Name)]
public sealed class HintTests
{
    private const string HoldKey = "Tutorial_HoldToPour";

    private sealed class Level
    {
        /// <summary>
        /// The store and the tutorial switch are set before the hints are created, so they are in
        /// place when the hints become active.
        /// </summary>
        public Level(PreferenceStore? store = null, bool enabled = true)
        {
            if (store != null)
                World.Runtime.Preferences = store;
            var status = World.Add<TutorialsActivityStatus>("TutorialsActivityStatus");
            status.SetTutorialsEnabled(enabled);
            Hub = World.Add<Observer>("Observer");
            Point = World.Add<ControlPoint>("Point1");
            Hold = Hint<TutorialHand_HoldLoopOnEnemies>(HoldKey, h => h.controlPoint = Point);
            var enemyObject = World.Create("Shielded");
            enemyObject.AddComponent<EnemyHealth>();
            Enemy = enemyObject.AddComponent<Enemy>();
            Shield = Hint<TutorialText_ForEnemyWithShield>("Tutorial_ShieldedEnemy", h => h.enemyWithShield = Enemy);
            World.Step();
        }

        /// <summary>
        /// Property initialisers run before the constructor body, which needs the world from its
        /// first statement.
        /// </summary>
        public TestWorld World { get; } = new();

        public Observer Hub { get; }

        public ControlPoint Point { get; }

        public Enemy Enemy { get; }

        public TutorialHand_HoldLoopOnEnemies Hold { get; }

        public TutorialText_ForEnemyWithShield Shield { get; }

        /// <summary>
        /// The target is set while the object is inactive, so the hint never becomes active without
        /// it. The name given to the object is also the preference key that the tests read.
        /// </summary>
        private T Hint<T>(string name, Action<T> set) where T : Component, new()
        {
            var go = World.Create(name);
            go.SetActive(false);
            var hint = go.AddComponent<T>();
            set(hint);
            go.SetActive(true);
            return hint;
        }

        public void Start()
        {
            Hub.OnStartGame();
            // With no subscriber the call does nothing.
            Point.OnPlayerEntered?.Invoke();
            World.Step();
        }
    }

    [Fact]
    public void AHintSeenInALostLevelComesBackAndAfterAWinItIsGoneForGood()
    {
        var first = new Level();
        first.Start();
        Assert.True(first.Hold.GameObject.ActiveSelf);
        Assert.True(first.Shield.GameObject.ActiveSelf);

        first.Hub.CallOnLoseLevel();
        Assert.False(first.Hold.GameObject.ActiveSelf);
        Assert.False(first.Shield.GameObject.ActiveSelf);
        // A loss hides the hints but leaves the key unset, which lets the retry show them again.
        // The win further down stores 1.
        Assert.Equal(0, first.World.Runtime.Preferences.GetInt(HoldKey, 0));

        var retry = new Level(first.World.Runtime.Preferences);
        Assert.False(retry.Hold.GameObject.ActiveSelf);
        retry.Start();
        Assert.True(retry.Hold.GameObject.ActiveSelf);
        retry.Hub.CallOnWinLevel();
        Assert.False(retry.Hold.GameObject.ActiveSelf);
        Assert.Equal(1, retry.World.Runtime.Preferences.GetInt(HoldKey, 0));
        Assert.Equal(1, retry.World.Runtime.Preferences.GetInt("Tutorial_ShieldedEnemy", 0));

        var later = new Level(retry.World.Runtime.Preferences);
        later.Start();
        Assert.False(later.Hold.GameObject.ActiveSelf);
        Assert.False(later.Shield.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Three taps of 0.3 seconds add up to 0.9, so the first case also shows that short holds are
    /// not summed. One hold of 0.6 passes the half second by itself.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void HoldingForHalfASecondHidesTheHoldHandAndShorterTapsDoNot(float hold, bool stillShown)
    {
        var level = new Level();
        level.Start();
        for (var tap = 0; tap < 3; tap++)
        {
            level.World.Input.PointerDown(new(270f, 500f));
            level.World.StepSeconds(hold);
            level.World.Input.PointerUp();
            level.World.Step();
        }

        Assert.Equal(stillShown, level.Hold.GameObject.ActiveSelf);
    }

    [Fact]
    public void WithTheSwitchOffNoHintShowsAndNoKeyIsWritten()
    {
        var level = new Level(enabled: false);
        level.Start();
        level.Hub.CallOnWinLevel();

        Assert.False(level.Hold.GameObject.ActiveSelf);
        Assert.False(level.Shield.GameObject.ActiveSelf);
        // HasKey is asked because GetInt with a default of 0 could not tell a stored 0 from no
        // key.
        Assert.False(level.World.Runtime.Preferences.HasKey(HoldKey));
    }

    [Fact]
    public void TheShieldTextGoesWhenTheShieldedEnemyIsFirstHit()
    {
        var level = new Level();
        level.Start();

        // Raised by hand, with no attack played out. No frame follows, so the text must hide
        // within the handler itself.
        level.Enemy.GetComponent<EnemyHealth>()!.OnDamaged?.Invoke();

        Assert.False(level.Shield.GameObject.ActiveSelf);
    }
}
