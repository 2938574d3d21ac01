using Tollbridge.Frontend;
using Xunit;

namespace Tollbridge.Tests.Frontend;

public sealed class FrameTimeRecorderTests
{
    [Theory]
    // 99 quick frames and one stall: the mean feels the stall, the 99th percentile does not.
    [InlineData(99, 10.02, 1, 200.02, 11.92, 10.05)]
    // 98 quick and two stalls: now the 99th percentile is a stall.
    [InlineData(98, 10.02, 2, 200.02, 13.82, 200.05)]
    // Read to the upper edge of the frame's bin.
    [InlineData(10, 16.72, 0, 0.0, 16.72, 16.75)]
    // A frame beyond the ceiling counts as the ceiling, in the mean and the percentile alike.
    [InlineData(0, 0.0, 1, 5000.0, 1000.0, 1000.0)]
    public void Mean_and_99th_percentile_follow_the_frames(int quick, double quickMs, int slow, double slowMs, double mean, double p99)
    {
        var recorder = new FrameTimeRecorder();
        for (var i = 0; i < quick; i++)
        {
            recorder.Record(quickMs);
        }

        for (var i = 0; i < slow; i++)
        {
            recorder.Record(slowMs);
        }

        Assert.Equal(quick + slow, recorder.Count);
        Assert.Equal(mean, recorder.MeanMs, 3);
        Assert.Equal(p99, recorder.PercentileMs(0.99), 3);
    }

    [Fact]
    public void Nonsense_times_are_left_out_and_no_frames_read_as_zero()
    {
        var recorder = new FrameTimeRecorder();
        recorder.Record(double.NaN);
        recorder.Record(-3.0);

        Assert.Equal(0, recorder.Count);
        Assert.Equal(0.0, recorder.MeanMs);
        Assert.Equal(0.0, recorder.PercentileMs(0.99));
    }
}
