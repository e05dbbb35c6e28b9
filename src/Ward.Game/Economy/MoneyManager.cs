using System.Numerics;
using Ward.Engine.Async;
using Ward.Engine.Scene;
using Ward.Engine.Storage;
using Ward.Game.Core;
using Ward.Game.Presentation;

namespace Ward.Game.Economy;

/// <summary>
/// Keeps the money total (a float in the preference store) and lays out the money stacks of the cash
/// desk: one piece per <see cref="Money.amount"/> of the price, layer by layer over the drop points.
/// </summary>
public sealed class MoneyManager : Singleton<MoneyManager>
{
    public const string TotalMoneyKey = "TotalMoney";

    // One layer of the stack is this high; the piece after a full layer starts the next one on top.
    private const float LayerHeight = 0.11f;

    // Pieces are laid one after the other, about one per frame at normal frame rates.
    private const float PieceInterval = 0.005f;

    private static readonly Quaternion PieceRotation = EulerMath.FromEuler(0, -90, 0);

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

    /// <summary>Index among the drop points of the place for the next piece.</summary>
    public int SpawnIndex => spawnIndex;

    /// <summary>Height of the current layer; 0 until the next stack takes it from the first drop point.</summary>
    public float LayerY => yPos;

    /// <summary>Scene start: the scene's start bonus, if any, goes to the total.</summary>
    protected override void OnStart()
    {
        if (addMoney > 0) SetMoney(addMoney);
    }

    /// <summary>The stored total (0 when missing).</summary>
    public float GetTotalMoney() => Prefs.GetFloat(TotalMoneyKey);

    /// <summary>
    /// Adds <paramref name="money"/> (negative to pay) to the stored total, without clamping, then rewrites the
    /// money counter and lets the upgrade panel enable or disable its buttons against the new total.
    /// </summary>
    public void SetMoney(float money)
    {
        var total = GetTotalMoney() + money;
        Prefs.SetFloat(TotalMoneyKey, total);
        var counter = UIManager.Instance?.totalMoneyText;
        if (counter is not null) counter.text = MoneyFormat.Format(total);
        UpgradeManager.Instance?.UpdateUI();
    }

    /// <summary>
    /// Lays ceil(<paramref name="price"/> / piece value) pieces on the stack, one every 5 ms of game time
    /// (about one per frame); nothing for a price of 0 or less. Returns at once.
    /// </summary>
    public void CreateMoneyStack(float price) => LayMoneyStack(price).Forget();

    /// <summary>One copy of the template at <paramref name="spawnPos"/>, unrotated, at the top level of the scene.</summary>
    public Money CreateMoney(Vector3 spawnPos) => World.Instantiate(moneyPiece, spawnPos, Quaternion.Identity);

    /// <summary>Sends every piece lying in the stack to the money counter; the next stack starts again at the first drop point.</summary>
    public void PlayerCollectMoneyStack()
    {
        if (moneys.Count == 0) return;
        for (var i = 0; i < moneys.Count; i++) moneys[i].StartAnimation();
        moneys.Clear();
        spawnIndex = 0;
        yPos = 0;
    }

    private async Task LayMoneyStack(float price)
    {
        if (yPos == 0) yPos = moneyDropPoints[0].Position.Y;
        // Overlapping stacks share the drop index and the layer height, so both are read afresh for every piece.
        for (var i = 0; price / moneyPiece.amount > i; i++)
        {
            var point = moneyDropPoints[spawnIndex].Position;
            var piece = CreateMoney(new Vector3(point.X, yPos, point.Z));
            moneys.Add(piece);
            piece.Transform.Rotation = PieceRotation;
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
