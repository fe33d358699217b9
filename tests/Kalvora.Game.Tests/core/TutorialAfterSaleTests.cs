using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.Tests.core;

/// <summary>
/// A truck sold before a bed was bought leaves stage 1 stored (the sale keeps "tutorial"): its
/// hint then asks for a truck again, never for a bed at a shop that stays closed without one.
/// </summary>
public sealed class TutorialAfterSaleTests
{
    static string HintText(GameRun run) => game_manager.GM!.tutorial[1].Transform.Find("text")!.GameObject.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData(0, "tutorial_buy_truck")]
    [InlineData(1, "tutorial_truck_waits")]
    public void The_stage_1_hint_asks_for_what_the_player_lacks(int trucks, string key)
    {
        using var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi"); s.SetInt("uang", 500000);
            s.SetInt("jumlahtruk", trucks); s.SetInt("tutorial", 1);
        });
        run.Step(30);
        Assert.True(game_manager.GM!.tutorial[1].ActiveSelf);
        Assert.Equal(GameRun.Content.Texts.Get(key, "en"), HintText(run));
        Assert.NotEqual(GameRun.Content.Texts.Get("tutorial_buy_bed", "en"), HintText(run));
    }

    [Fact]
    public void After_the_sale_the_hint_no_longer_asks_for_a_bed()
    {
        using var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi"); s.SetInt("uang", 5000);
            s.SetInt("jumlahtruk", 1); s.SetInt("tutorial", 1);
        });
        run.Step(30);
        var gm = game_manager.GM!;
        gm.jual_truk();
        run.Step(40, 0.02f);
        Assert.Null(game_manager.GM!.OwnedTruck);
        Assert.Equal(1, run.Store.GetInt("tutorial"));
        Assert.Equal(GameRun.Content.Texts.Get("tutorial_buy_truck", "en"), HintText(run));
    }
}
