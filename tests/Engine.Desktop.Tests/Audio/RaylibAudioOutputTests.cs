/*
 * Calls the Raylib audio output directly with short synthesised beeps, first without opening it
 * and then through a whole life of opening, playing, stopping and disposing. The second test reads
 * IsAvailable and derives its expectations from it, so it holds on a machine with a sound device
 * and on one without.
 */
using Delvehold.Engine.Audio;
using Delvehold.Engine.Desktop.Audio;
using Delvehold.Engine.Diagnostics;

namespace Delvehold.Engine.Desktop.Tests.Audio;

// Raylib's audio device is one per process, like its window: opening and closing it beside a window test
// that plays sound on another thread can bring the test host down.
[Collection(WindowCollection.Name)]
public class RaylibAudioOutputTests
{
    private static AudioClip Beep(float seconds) =>
        new SoundSynth(seconds).Note(0f, seconds * 0.8f, 440f, 0.5f, Waveform.Sine, Envelope.Pluck).ToClip("beep");

    [Fact]
    public void BeforeTheDeviceIsOpenedNothingPlays()
    {
        var log = new Log { WriteToConsole = false };
        using var output = new RaylibAudioOutput(log);
        output.Play(0, Beep(0.2f), 0f, loop: false);
        output.Play(1, Beep(0.2f), 0f, loop: true);
        output.SetMix(0, 1f, 0f);
        output.Update();
        Assert.False(output.IsPlaying(0));
        Assert.False(output.IsPlaying(1));
        Assert.False(output.IsAvailable);
    }

    [Fact]
    public void WithOrWithoutASoundDeviceEveryCallIsSafeAndAMissingDeviceIsReportedOnce()
    {
        var log = new Log { WriteToConsole = false };
        using var capture = log.Capture(LogLevel.Warning);
        var output = new RaylibAudioOutput(log);
        output.Open();
        output.Open();
        var warnings = capture.Entries.Count;
        // Open has run twice by now, yet a missing device may add only one warning; with a device
        // there must be none.
        Assert.Equal(output.IsAvailable ? 0 : 1, warnings);

        var clip = Beep(0.3f);
        output.Play(3, clip, 0f, loop: false);
        output.Play(4, clip, 0f, loop: false);
        output.Play(5, clip, 0.1f, loop: true);
        output.SetMix(3, 0.5f, -1f);
        output.SetMix(5, 0.5f, 1f);
        output.Update();
        // The clip on 5 loops, so its 0.3 seconds running out cannot end it before this check.
        Assert.Equal(output.IsAvailable, output.IsPlaying(5));
        output.Stop(5);
        // Nothing was played on 9, so this covers stopping an idle one.
        output.Stop(9);
        Assert.False(output.IsPlaying(5));
        output.Update();
        output.Dispose();
        output.Dispose();
        Assert.False(output.IsPlaying(3));
        // Playing, stopping and disposing twice must not have logged any further warning.
        Assert.Equal(warnings, capture.Entries.Count);
    }
}
