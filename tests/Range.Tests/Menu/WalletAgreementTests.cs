/*
 * Checks that after a gun is bought in the Guns scene the wallet's labels and the score keeper's
 * labels both end with the figures held in ScoreManager's static fields.
 */
using Range.Game;
using Xunit;

namespace Range.Tests.Menu;

public class WalletAgreementTests
{
    [Theory]
    [InlineData(2, 2500)]
    [InlineData(3, 1234)]
    public void After_a_purchase_the_top_wallet_and_the_score_keeper_show_the_same_figures(int gun, int earnings)
    {
        using var m = new MenuHost(p => StoredKeys.HightScore.Set(p, earnings)).Load("Guns");
        m.Click($"Gun{gun}BuyBtn");
        m.Frames(1);
        // The expected figures are read after the purchase, so the test checks that the labels
        // agree and does not depend on a gun's price.
        string left = ScoreManager.score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string figure = ScoreManager.dollar.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.EndsWith("$" + left, m.Text("Guns_Earning_text"));
        Assert.EndsWith(left, m.Text("ScoreText"));
        Assert.EndsWith(" " + figure, m.Text("Guns_Score_text"));
        Assert.EndsWith(" " + figure, m.Text("DollarText"));
    }
}
