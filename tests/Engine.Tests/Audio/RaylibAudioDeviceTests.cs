/*
 * Plays a one-shot and a loop through RaylibAudioDevice and accepts either outcome, since the
 * machine may have no usable sound device. IsReady picks the branch: when ready, nothing may be
 * logged; otherwise exactly one message is expected and playing time must still advance. Both
 * branches then stop the loop and release both handles.
 */
using Palmstorm.Engine.Audio;
using Palmstorm.Engine.Desktop.Audio;
using Palmstorm.Engine.Diagnostics;

using Palmstorm.Engine.Tests.Support;

namespace Palmstorm.Engine.Tests.Audio;

public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void Plays_through_the_sound_card_or_says_once_that_the_game_stays_silent()
    {
        // Raylib calls share the drawing tests' thread so they never overlap a window.
        WindowGate.Run(() =>
        {
            var log = new Log();
            var messages = new List<string>();
            // Subscribed before the device is created, so a message logged during its construction
            // is caught too.
            log.MessageReceived += (m, _, _) => messages.Add(m);
            // 2205 samples at 22050 a second last 0.1 s. The arrays hold only zeros, so the test
            // makes no sound.
            var clip = new AudioClip("beep", new float[2205], 22050);
            var loop = new AudioClip("hum", new float[22050], 22050, loopable: true);

            using var device = new RaylibAudioDevice(log);
            var once = device.Load(clip, loop: false);
            var looped = device.Load(loop, loop: true);
            device.Play(once);
            device.Play(looped);
            // Both must count as playing straight after Play, before any Update and with or
            // without a sound card.
            Assert.True(device.IsPlaying(once));
            Assert.True(device.IsPlaying(looped));

            if (device.IsReady)
            {
                Assert.Empty(messages);
            }
            else
            {
                Assert.Equal([RaylibAudioDevice.NoDeviceMessage], messages);
                // Silent, the device still keeps time: the 0.1 s clip ends, the loop goes on.
                device.Update(0.2f);
                Assert.False(device.IsPlaying(once));
                Assert.True(device.IsPlaying(looped));
            }
            device.Stop(looped);
            Assert.False(device.IsPlaying(looped));
            device.Release(once);
            device.Release(looped);
            return true;
        });
    }
}
