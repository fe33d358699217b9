using Kalvora.Game.core;

namespace Kalvora.Game.Tests.core;

/// <summary>Which tutorial hint a profile sees at load, by what it owns and the stored stage.</summary>
public sealed class TutorialAfterSaleTests
{
    [Theory]
    // A truck sold before a bed was bought: the guide asks for a truck again, not for a bed.
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 1, 1)]
    [InlineData(1, 1, 1, 2)]
    [InlineData(0, 0, 2, 2)]
    [InlineData(0, 0, 0, 0)]
    public void The_stage_shown_at_load(int trucks, int bed, int stored, int shown)
    {
        using var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi"); s.SetInt("uang", 5000);
            s.SetInt("jumlahtruk", trucks); s.SetInt("loadbak", bed); s.SetInt("tutorial", stored);
        });
        run.Step(30);
        var guide = game_manager.GM!.Tutorial;
        Assert.Equal(shown, run.Store.GetInt("tutorial"));
        // Hints 0 and 1 belong to the stages (the third is the job guide's).
        for (int i = 0; i < 2; i++)
            Assert.Equal(i == shown, guide.tutorial[i].ActiveSelf);
        if (shown == 0) Assert.Equal(0, guide.id_tutorial);
    }
}
