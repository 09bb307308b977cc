/*
 * Checks the cashier's money stack: AddMoney records a payment and shows a model, while GetMoney
 * returns the sum, empties the stack and sends the models flying to the player. The fixture gives
 * the cashier three models unless told otherwise. Flights advance only when the fixture steps
 * time, so the tests look at the stack before, during and after one.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using static ShopYard.Gameplay.Tests.ServeFixture;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class CashierTests
{
    static bool[] Shown(ServeFixture f) => f.Cashier.moneyModels.Select(m => m.ActiveSelf).ToArray();

    [Fact]
    public void The_stack_starts_empty_and_shows_one_model_per_payment_up_to_its_size()
    {
        var f = new ServeFixture().Load();
        Assert.Equal(new[] { false, false, false }, Shown(f));
        f.Cashier.AddMoney(1);
        Assert.Equal(new[] { true, false, false }, Shown(f));
        // Four more make five payments: the models stop at three while the count goes on.
        for (int i = 0; i < 4; i++) f.Cashier.AddMoney(1);
        Assert.Equal(new[] { true, true, true }, Shown(f));
        Assert.Equal(5, f.Cashier.PendingPayments);
    }

    [Fact]
    public void Five_payments_with_three_models_collect_five_and_the_three_models_fly_into_the_player()
    {
        var f = new ServeFixture().Load();
        for (int i = 0; i < 5; i++) f.Cashier.AddMoney(1);

        Assert.Equal(5, f.Cashier.GetMoney());
        Assert.Equal(0, f.Cashier.PendingPayments);
        var player = f.Player.Transform;
        Assert.All(f.Cashier.moneyModels, m => Assert.Same(player, m.Transform.Parent));
        Assert.All(f.Cashier.moneyModels, m => Assert.Equal(0f, m.Transform.Forward.Y, 4));
        // The flight lasts about 0.2 s: the models still show halfway, and two frames past the end
        // they are hidden at the player's origin.
        f.StepSeconds(0.1f);
        Assert.All(f.Cashier.moneyModels, m => Assert.True(m.ActiveSelf));
        f.StepSeconds(0.1f + 2 * TestHost.FrameTime);
        Assert.Equal(new[] { false, false, false }, Shown(f));
        Assert.All(f.Cashier.moneyModels, m => Near(Vector3.Zero, m.Transform.LocalPosition));

        Assert.Equal(0, f.Cashier.GetMoney());
    }

    [Fact]
    public void A_payment_during_the_flight_puts_the_stack_back_on_the_counter_at_once()
    {
        var f = new ServeFixture().Load();
        // Taken before collecting, because GetMoney moves the models under the player.
        var layout = f.Cashier.moneyModels.Select(m => (m.Transform.Position, m.Transform.LocalEulerAngles)).ToList();
        f.Cashier.AddMoney(1);
        f.Cashier.AddMoney(1);
        Assert.Equal(2, f.Cashier.GetMoney());
        f.StepSeconds(0.1f);
        // Proves the flight was under way, so the return to the counter below means something.
        Assert.NotEqual(layout[0].Position, f.Cashier.moneyModels[0].Transform.Position);

        f.Cashier.AddMoney(1);
        // One model, not three: the two earlier payments were already collected.
        Assert.Equal(new[] { true, false, false }, Shown(f));
        for (int i = 0; i < 3; i++)
        {
            var m = f.Cashier.moneyModels[i].Transform;
            Assert.Same(f.MoneyStack.Transform, m.Parent);
            Near(layout[i].Position, m.Position);
            Near(layout[i].LocalEulerAngles, m.LocalEulerAngles, 1e-2f);
        }
        // The flight was stopped, not merely overtaken: nothing moves the models any more.
        f.StepSeconds(0.3f);
        Near(layout[0].Position, f.Cashier.moneyModels[0].Transform.Position);
        Assert.True(f.Cashier.moneyModels[0].ActiveSelf);
        // Only the payment made during the flight is left to collect.
        Assert.Equal(1, f.Cashier.GetMoney());
    }

    /// <summary>
    /// Amounts add up, 1 + 3 = 4, and an empty model list must not stop the counting.
    /// </summary>
    [Fact]
    public void Payments_are_summed_by_amount_and_a_cashier_without_models_still_counts_them()
    {
        var f = new ServeFixture { MoneyModels = 0 }.Load();
        f.Cashier.AddMoney(1);
        f.Cashier.AddMoney(3);
        Assert.Equal(4, f.Cashier.GetMoney());
        Assert.Equal(0, f.Cashier.GetMoney());
    }
}
