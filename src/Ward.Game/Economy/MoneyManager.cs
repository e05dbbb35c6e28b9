using System.Numerics;
using Ward.Engine.Async;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Core;

namespace Ward.Game.Economy;

/// <summary>Keeps the money total and lays out the money stacks of the cash desk.</summary>
public sealed class MoneyManager : Singleton<MoneyManager>
{
    public const string TotalMoneyKey = "TotalMoney";

    // One layer of the stack is this high; the next piece after a full layer goes on top.
    private const float LayerHeight = 0.11f;

    // Pieces are laid one after the other, about one per frame at normal frame rates.
    private const float PieceInterval = 0.005f;

    /// <summary>Template of a money piece; its <see cref="Money.amount"/> is the value of one piece.</summary>
    public Money moneyPiece = null!;

    /// <summary>Money added to the total each time the scene starts, when above 0.</summary>
    [SceneData] private float addMoney = 0;

    /// <summary>Places of one layer of the stack, in filling order.</summary>
    public List<Transform> moneyDropPoints = [];

    /// <summary>The pieces lying in the stack, in the order laid.</summary>
    [NotSceneData] public List<Money> moneys = [];

    private int spawnIndex;
    private float yPos;

    protected override void OnStart()
    {
        if (addMoney > 0) SetMoney(addMoney);
    }

    /// <summary>The stored total (0 when missing).</summary>
    public float GetTotalMoney() => Prefs.GetFloat(TotalMoneyKey);

    /// <summary>Adds <paramref name="money"/> (negative to pay) to the stored total; no clamping.</summary>
    public void SetMoney(float money) => Prefs.SetFloat(TotalMoneyKey, GetTotalMoney() + money);

    /// <summary>Lays out enough pieces for <paramref name="price"/> on the stack, one every 5 ms of game time; returns at once.</summary>
    public void CreateMoneyStack(float price) => LayMoneyStack(price).Forget();

    /// <summary>One copy of the template at <paramref name="spawnPos"/>, unrotated, at the top level of the scene.</summary>
    public Money CreateMoney(Vector3 spawnPos) => World.Instantiate(moneyPiece, spawnPos, Quaternion.Identity);

    private async Task LayMoneyStack(float price)
    {
        if (yPos == 0) yPos = moneyDropPoints[0].Position.Y;
        var rotation = EulerMath.FromEuler(new Vector3(0, -90, 0));
        for (var i = 0; price / moneyPiece.amount > i; i++)
        {
            var point = moneyDropPoints[spawnIndex].Position;
            var piece = CreateMoney(new Vector3(point.X, yPos, point.Z));
            moneys.Add(piece);
            piece.Transform.Rotation = rotation;
            spawnIndex++;
            if (spawnIndex >= moneyDropPoints.Count)
            {
                spawnIndex = 0;
                yPos += LayerHeight;
            }
            await Wait.Seconds(PieceInterval);
        }
    }
}
