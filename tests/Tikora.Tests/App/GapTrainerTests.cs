using Tikora.Metronome;

namespace Tikora.Tests.App;

public sealed class GapTrainerTests
{
    [Theory]
    [InlineData(2, 1, "PPMPPMPPM")]
    [InlineData(1, 3, "PMMMPMMMP")]
    [InlineData(0, 2, "PPPPPPPPP")]
    [InlineData(2, 0, "PPPPPPPPP")]
    public void The_gap_trainer_plays_its_bars_then_mutes_its_bars(int play, int mute, string bars)
    {
        var trainer = new GapTrainer(play, mute, 0, false, 0);
        for (int i = 0; i < bars.Length; i++)
        {
            Assert.Equal(bars[i] == 'M', trainer.IsSilentBar(i));
        }
        Assert.False(GapTrainer.Off.IsSilentBar(2));
    }
}
