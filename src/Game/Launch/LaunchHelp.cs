namespace Palmstorm.Game.Launch;

/// <summary>The text of --help: every option on one line, the keys of the window and the data folder.</summary>
public static class LaunchHelp
{
    /// <param name="dataFolder">The data folder this environment resolves to without --data-dir.</param>
    public static string Text(string dataFolder) => $"""
        {GameVersion.Line}: a single-player 3D action game in short levels.

        usage: palmstorm [OPTION]...      (./play [OPTION]... builds it first when the sources changed)

        options:
          --headless                 run without a window: no drawing, no sound, fixed 1/60 s frames
          --frames N                 stop after N frames (0, the default: run until the game quits)
          --seed N                   the seed of the game's random draws (default: a new one each run)
          --data-dir DIR             the data folder: progress, the log, screenshots (default below)
          --size WxH                 the window's size in pixels (default 540x960)
          --screenshot PATH          save the last frame as a PNG (window only; --frames defaults to 60)
          --scene NAME               start in this scene instead of the start-up scene "0Preload"
          --font PATH                the font for the Chinese texts (default: found with fontconfig)
          --remote-config URL|PATH   the remote configuration document (default: content/services/remote-config.json)
          --content DIR              the content folder (default: the game's own)
          --lang LANG                the texts' language for this run, zh or en (default: the settings' choice, else zh)
          --uncapped                 do not hold the window to 60 frames a second
          --check-content            load every content file, print one line per problem and exit
          --press KEY@FRAME,...      press keys on given frames, e.g. Enter@240,D3@290,Mouse@340-460
          --autoplay                 the game plays itself (without --data-dir in a new throwaway data folder)
          --levels N                 with --autoplay: stop after N levels, one summary line each
          --record FILE              write the run's input, frame by frame, and its outcome to a replay file
          --replay FILE              play a replay file back (window or --headless, in a new data folder
                                     holding the recorded store) and say whether the outcome matched
          --random-input             seeded random pointer and key input every frame (headless: prints a summary)
          --trace-saves              log a line before and after each write of prefs.json
          --verbose                  show every log line on the terminal, not only what needs acting on
          --version                  print the name and version and exit
          -h, --help                 print this help and exit

        keys (window):
          pointer                    hold the left button to pour the power out, click for a single shot
          1-9                        choose a power you own (1 fire, 2 lightning, 3 telekinesis, 4 ice,
                                     5 stone, 6 poison, 7 black hole, 8 water, 9 inflation)
          Q / E                      the previous / next power you carry, as the power bar's arrows
          Enter                      start the level (the 开始 button)
          Escape                     the back key: asks before quitting (quitting saves)
          F3                         show or hide the time each part of the frame takes
          F1                         the settings panel (music, sound, vibration, language) open or closed
          F11                        fullscreen on or off
          F12                        save a screenshot into the data folder

        gamepad (window, beside the mouse and keys; none plugged in is fine):
          left stick                 move the aim (the pointer), which stays inside the window
          right trigger              pour the power out (as holding the left button)
          A / cross                  a single shot (a click)
          shoulder buttons           the previous / next power you carry
          Start / Back (Select)      Enter / Escape

        data folder: {dataFolder}
          ($XDG_DATA_HOME/palmstorm, else ~/.local/share/palmstorm; --data-dir chooses another)
          player.log holds every log line of this run, player-prev.log those of the run before.
          The terminal shows only what needs acting on (no display, no font, no write access, a broken
          content file); warnings and errors go to standard error.

        """;
}
