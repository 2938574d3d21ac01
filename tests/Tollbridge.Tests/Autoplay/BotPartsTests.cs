/*
 * Checks two pieces of the bot's machinery without playing a level: the turn from a world
 * direction to a stick position, and the recording's way to text and back. Both are tested as
 * round trips, so each half is held to what the other half expects.
 */
using System.IO;
using System.Numerics;
using Tollbridge.Autoplay;
using Tollbridge.Game.Characters;
using Tollbridge.Replay;
using Xunit;

namespace Tollbridge.Tests.Autoplay;

public sealed class BotPartsTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0.6f, -0.8f, 45f)]
    [InlineData(-1f, 0f, -135f)]
    [InlineData(0.28f, 0.96f, 200f)]
    public void The_stick_walks_the_player_where_the_bot_means_under_any_camera(float x, float z, float yaw)
    {
        // StickFor has to undo what ToWorld does with the same yaw. The directions all have length
        // 1, such as 0.6 and -0.8, so they are full pushes of the stick.
        var stick = AutoplayBot.StickFor(new Vector2(x, z), yaw);

        var walked = JoystickController.ToWorld(stick.X, stick.Y, yaw);

        Assert.Equal(x, walked.X, 4);
        Assert.Equal(z, walked.Y, 4);
    }

    [Fact]
    public void A_recording_reads_back_bit_for_bit_runs_of_equal_frames_and_all()
    {
        var recording = new JoystickRecording { Version = "Tollbridge 9.9.9", Level = JoystickRecording.SandboxName("economy"), Seed = -12, Autoplay = true, MaxGameSeconds = 90.5 };
        // 0 then -0: equal numbers, different bits, so two runs.
        float[] tricky = [0f, -0f, 1f / 3f, float.Epsilon, 0.70710677f];
        // Each value goes in twice, which makes ten frames: 0 and 1 hold 0, 2 and 3 hold -0, and
        // so on.
        foreach (var v in tricky)
        {
            recording.Add(new RecordedFrame(v, -v, 1f / 60f));
            recording.Add(new RecordedFrame(v, -v, 1f / 60f));
        }

        var text = new StringWriter();
        recording.Write(text);
        var back = JoystickRecording.Parse(text.ToString(), "r.rec");

        Assert.Equal(recording.Frames, back.Frames);
        // Float equality takes 0 and -0 for the same number, so the comparison of frames can't see
        // a lost sign.
        Assert.False(float.IsNegative(back.Frames[0].Horizontal));
        Assert.True(float.IsNegative(back.Frames[2].Horizontal));
        Assert.Equal((recording.Version, recording.Level, recording.Seed, recording.Autoplay, recording.AllLevels, recording.MaxGameSeconds), (back.Version, back.Level, back.Seed, back.Autoplay, back.AllLevels, back.MaxGameSeconds));
        // Equal frames in a row share one line: five runs of two.
        Assert.Equal(5, text.ToString().Split('\n').Length - 10);
    }
}
