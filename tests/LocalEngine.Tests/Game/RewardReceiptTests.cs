using System.Text.Json.Nodes;
using static LocalEngine.Tests.Game.GameTestKit;

namespace LocalEngine.Tests.Game;

/// <summary>
/// The block's reward total is what the result receipt's reward lines add up to, read top-down: each
/// reward step's zibbet line (+value or ×value), minus the overdraft fees, plus the base reward, one per
/// unspent discard and the attack rewards.
/// </summary>
public class RewardReceiptTests
{
    private const int AddReward = 10, MultReward = 11, DestroyAndAddReward = 16, DoubleReward = 20;

    /// <summary>The receipt's reward section of a won block, added up as a reader of its lines would.</summary>
    private static double ReceiptTotal(JsonNode block, int unspentDiscards)
    {
        double sum = 0;
        foreach (var step in block["calculation_log"]!.AsArray())
        {
            int action = step!["action"]!.GetValue<int>();
            if (action is not (AddReward or MultReward or DestroyAndAddReward or DoubleReward)) continue;
            double value = step["value"]!.GetValue<double>();
            // One line per zibbet of the step; a step without zibbets shows no line.
            foreach (var _ in step["zibbets"]?.AsArray() ?? [])
                sum = action is MultReward or DoubleReward ? sum * value : sum + value;
        }
        var reward = block["reward"]!;
        double gas = reward["gas"]!.GetValue<double>();
        if (gas > 0) sum -= gas;
        sum += reward["base"]!.GetValue<double>();
        sum += 1.0 * unspentDiscards;
        sum += block["attack_rewards"]!.AsArray().Sum(r => r!["reward"]!.GetValue<double>());
        return sum;
    }

    public static TheoryData<string, uint[], int> Rows => new()
    {
        { "piggy, then interest on it", [26, 27, 8, 1], 0 },
        { "interest before any coin multiplies nothing", [27, 26, 8, 1], 0 },
        { "jackpot doubles the coins above it", [26, 22, 28, 1], 1 },
        { "tax pays on a win", [15, 26, 1, 8], 2 },
        { "scrapper pays per destroyed card, interest on top", [22, 26, 27, 28, 1], 0 },
        { "no reward zibbets: base and discards only", [1, 8], 3 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Won_block_total_is_the_sum_of_the_receipts_reward_lines(string name, uint[] owned, int credits)
    {
        using var driver = Driver($"receipt-{name}", developer: true);
        var data = Start(driver);
        // Lost blocks first: each is taken on credit, and four credits cost one coin of overdraft fee.
        for (int i = 0; i < credits * 4; i++)
        {
            var lowest = ((JsonArray)data["hand"]!).OrderBy(c => c!["value"]!.GetValue<float>()).First()!["unique_id"]!.GetValue<string>();
            data = PlayAndCommit(driver, data, [lowest]).After;
        }
        for (int height = 0; height < 3; height++)
        {
            data = Debug(driver, data, 20, height, owned, "AH AS AC AD 2C 3D KH 9S");
            // Spend one discard on the two cards left out of the layout, so not every discard counts.
            data = driver.Call("zibbetgame.discard_hand", Ids("cards", HandIds(data).Skip(6)))!;
            int unspent = data["discards"]!["unspent"]!.GetValue<int>();
            var layout = HandIds(data).Take(5).ToList();
            var (block, after) = PlayAndCommit(driver, data, layout);

            Assert.True(block["finalized"]!.GetValue<bool>(), name);
            double receipt = ReceiptTotal(block, unspent);
            Assert.Equal(receipt, block["reward"]!["total"]!.GetValue<long>());
            Assert.Equal(Math.Max(0, 20 + block["reward"]!["total"]!.GetValue<long>()), after["balance"]!.GetValue<long>());
            // A won block with a positive total repays one credit, so only the first win pays the fee here.
            if (credits > 0 && height == 0) Assert.True(block["reward"]!["gas"]!.GetValue<double>() > 0);
            data = after;
        }
    }

    [Fact]
    public void Lost_block_total_is_the_retry_fee_taken_on_credit()
    {
        using var driver = Driver("receipt-lost", developer: true);
        var data = Start(driver);
        data = Debug(driver, data, 0, 9, [26, 27], "2H 3S 4C 6D 7H 9S JC QD");
        var (block, _) = PlayAndCommit(driver, data, [HandIds(data)[0]]);
        Assert.False(block["finalized"]!.GetValue<bool>());
        Assert.DoesNotContain(block["calculation_log"]!.AsArray(), s => s!["action"]!.GetValue<int>() is AddReward or MultReward);
        Assert.Equal(-(long)Math.Ceiling(block["reward"]!["gas"]!.GetValue<double>()), block["reward"]!["total"]!.GetValue<long>());
        Assert.Equal(1, block["modified_debt_counter"]!.GetValue<int>());
    }
}
