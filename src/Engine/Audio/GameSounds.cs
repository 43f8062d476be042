namespace Palmstorm.Engine.Audio;

/// <summary>
/// The game's named clips, synthesised at start-up: interface blips, one tap sound and one held loop for each
/// power, jingles and the looping background track. Every clip comes out the same on every run (fixed seeds).
/// </summary>
public static partial class GameSounds
{
    public const string Bgm = "bgm";
    public const string ClickButton = "click_btn";
    public const string EnemyStop = "game_AI";
    public const string Bomb = "game_bomb";
    public const string Switch = "game_switch";
    public const string LevelFail = "level_fail";
    public const string LevelWin = "level_win";
    public const string NewPower = "new_power";
    public const string SkinBuy = "skin_buy";
    public const string SkinSelect = "skin_select";
    public const string UpgradeButton = "upgrade_btn";

    /// <summary>Suffix of the loop a power plays while it is held.</summary>
    public const string LoopSuffix = "_l";

    /// <summary>Peak level of every finished clip: loud enough, with headroom for a few at once.</summary>
    public const float PeakLevel = 0.8f;

    /// <summary>The nine powers' tap sounds; each has a held loop named with <see cref="LoopSuffix"/>.</summary>
    public static readonly string[] PowerSounds =
    [
        "game_electro", "game_fat", "game_fire", "game_freeze", "game_hole", "game_poison", "game_stone", "game_tele", "game_water",
    ];

    /// <summary>Every clip the game uses, in a fixed order.</summary>
    public static IReadOnlyList<SoundRecipe> Recipes { get; } = CreateRecipes();

    /// <summary>Synthesises every clip (in parallel) into a library.</summary>
    public static SoundLibrary Synthesize(int sampleRate = AudioSynth.DefaultSampleRate)
    {
        var recipes = Recipes;
        var clips = new AudioClip[recipes.Count];
        Parallel.For(0, recipes.Count, i => clips[i] = Build(recipes[i], sampleRate));
        var library = new SoundLibrary();
        foreach (var clip in clips)
            library.Add(clip);
        return library;
    }

    /// <summary>
    /// Every clip, named and ready to be found, with its samples rendered on one background thread or on first use,
    /// whichever comes first: the start-up does not wait for the music.
    /// </summary>
    public static SoundLibrary Prepare(int sampleRate = AudioSynth.DefaultSampleRate)
    {
        var recipes = Recipes;
        var library = new SoundLibrary();
        var clips = new AudioClip[recipes.Count];
        for (var i = 0; i < recipes.Count; i++)
        {
            var recipe = recipes[i];
            clips[i] = new AudioClip(recipe.Name, () => Render(recipe, sampleRate), sampleRate, recipe.Loop);
            library.Add(clips[i]);
        }
        // One thread below normal priority, not the pool: the start-up's own tasks (the window, the remote
        // configuration) must not wait behind the synthesis.
        var renderer = new Thread(() =>
        {
            foreach (var clip in clips)
            {
                _ = clip.Samples;
                library.Rendered(clip);
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "sound synthesis",
        };
        renderer.Start();
        return library;
    }

    /// <summary>Renders one recipe and levels it; one-shots get short fades so they never click.</summary>
    public static AudioClip Build(SoundRecipe recipe, int sampleRate) => new(recipe.Name, Render(recipe, sampleRate), sampleRate, recipe.Loop);

    private static float[] Render(SoundRecipe recipe, int sampleRate)
    {
        var samples = recipe.Render(sampleRate);
        AudioSynth.Normalize(samples, PeakLevel);
        if (!recipe.Loop)
            AudioSynth.Fade(samples, sampleRate, 0.003f, 0.02f);
        return samples;
    }

    private static SoundRecipe[] CreateRecipes() =>
    [
        new(Bgm, true, BackgroundMusic),
        new(ClickButton, false, Click),
        new(EnemyStop, false, Grunt),
        new(Bomb, false, Explosion),
        new("game_electro", false, Electro),
        new("game_fat", false, Inflate),
        new("game_fire", false, Fire),
        new("game_freeze", false, Freeze),
        new("game_hole", false, BlackHole),
        new("game_poison", false, Poison),
        new("game_stone", false, Stone),
        new("game_tele", false, Telekinesis),
        new("game_water", false, Water),
        new("game_electro" + LoopSuffix, true, ElectroLoop),
        new("game_fat" + LoopSuffix, true, InflateLoop),
        new("game_fire" + LoopSuffix, true, FireLoop),
        new("game_freeze" + LoopSuffix, true, FreezeLoop),
        new("game_hole" + LoopSuffix, true, BlackHoleLoop),
        new("game_poison" + LoopSuffix, true, PoisonLoop),
        new("game_stone" + LoopSuffix, true, StoneLoop),
        new("game_tele" + LoopSuffix, true, TelekinesisLoop),
        new("game_water" + LoopSuffix, true, WaterLoop),
        new(Switch, false, Swoosh),
        new(LevelFail, false, FailJingle),
        new(LevelWin, false, WinJingle),
        new(NewPower, false, UnlockFanfare),
        new(SkinBuy, false, Coins),
        new(SkinSelect, false, Select),
        new(UpgradeButton, false, Upgrade),
    ];

    private static float[] Buffer(float seconds, int sampleRate) => new float[AudioSynth.Samples(seconds, sampleRate)];
}
