/*
 * Checks the order of the phases inside one frame. A Recorder notes its own handlers, three
 * routines that each wait for a different point of the frame, and a running tween; recording is
 * switched on for a single frame once all of them are under way.
 */
using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Tests.Support;
using Palmstorm.Engine.Time;
using Xunit;

namespace Palmstorm.Engine.Tests.Host;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Events = [];
        public bool Recording;

        protected internal override void Start()
        {
            StartRoutine(Wait("after physics step", WaitForFixedUpdate.Instance));
            StartRoutine(Wait("next frame", null));
            StartRoutine(Wait("end of frame", WaitForEndOfFrame.Instance));
            // Ten seconds far outlast the four frames of 0.02 s, so the tween still runs in the
            // recorded one.
            Runtime.Tweens.Value(this, 0f, 1f, 10f, static (r, _) => r.Note("tween"));
        }

        protected internal override void FixedUpdate() => Note("fixed update");

        protected internal override void Update() => Note("update");

        protected internal override void LateUpdate() => Note("late update");

        private IEnumerator Wait(string name, object? wait)
        {
            // Waiting again after each note keeps the routine alive until the recorded frame.
            while (true)
            {
                yield return wait;
                Note(name);
            }
        }

        /// <summary>
        /// Drops an event equal to the one before it, so a phase that repeats back to back counts
        /// once, while a phase that returns later would still show.
        /// </summary>
        private void Note(string e)
        {
            if (Recording && (Events.Count == 0 || Events[^1] != e))
                Events.Add(e);
        }
    }

    [Fact]
    public void OneFrameRunsItsPhasesInTheDocumentedOrder()
    {
        // Frames of exactly one physics step keep the record to one pass of each phase.
        var w = new TestWorld(frameLength: 0.02f);
        var r = w.Add<Recorder>("recorder");
        // Lets Start run and the routines settle into their waits first, so the record holds no
        // start-up events.
        w.Step(3);

        r.Recording = true;
        w.Step();

        Assert.Equal(
            ["fixed update", "after physics step", "update", "next frame", "tween", "late update", "end of frame"],
            r.Events);
    }
}
