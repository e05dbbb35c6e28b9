using System.Numerics;
using Raylib_cs;
using Ward.Engine.Rendering;
using Ward.Game.Goals;
using Ward.Game.Player;
using Ward.Game.Presentation;
using Ward.Game.Services;
using RColor = Raylib_cs.Color;

namespace Ward.Desktop.Interface;

/// <summary>
/// The screen's answers to what the player does, drawn over the interface: "+$80" rising from the money
/// counter while the counter's pill bumps, a toast with confetti when a room opens, a toast with the old
/// and new value when an upgrade is bought, and "MAX" over the carried stack while it is full. Fed with
/// the <see cref="Feedback"/> of each frame; texts come from the language files.
/// </summary>
internal sealed class HudEffects(FontLibrary fonts)
{
    private const float RiseSeconds = 1.5f;
    private const float BumpSeconds = 0.35f;
    private const float ToastSeconds = 2.6f;
    private const float ConfettiSeconds = 2.2f;
    private const int ConfettiPieces = 90;

    private static readonly RColor[] ConfettiColours =
    [
        new(244, 91, 105, 255), new(255, 200, 61, 255), new(76, 194, 120, 255), new(80, 160, 235, 255), new(190, 120, 230, 255),
    ];

    private readonly List<(string Text, float Amount, float Born)> rises = [];
    private float lastMoneyAt = float.NegativeInfinity;
    private readonly List<(string Text, float Born, bool Celebrate)> toasts = [];
    private readonly List<Piece> confetti = [];
    private readonly Random random = new(7);
    private float bumpBorn = float.NegativeInfinity;
    private float now;

    private struct Piece
    {
        public Vector2 At, Velocity;
        public float Spin, Angle, Born;
        public RColor Colour;
    }

    /// <summary>Toasts shown now (for the window's state line).</summary>
    public int ToastCount => toasts.Count;

    /// <summary>Rising money figures shown now (for the window's state line).</summary>
    public int RiseCount => rises.Count;

    /// <summary>Takes in this frame's feedback at <paramref name="time"/> (real seconds).</summary>
    public void Add(List<Feedback> events, float time, int width, int height)
    {
        now = time;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case FeedbackKind.MoneyArrived:
                    // Money arrives piece by piece: the pieces of one collection add up in one rising figure.
                    if (rises.Count > 0 && time - lastMoneyAt < 0.3f)
                    {
                        var (_, amount, born) = rises[^1];
                        rises[^1] = ("+" + MoneyFormat.Format(amount + e.Amount), amount + e.Amount, born);
                    }
                    else rises.Add(("+" + MoneyFormat.Format(e.Amount), e.Amount, time));
                    lastMoneyAt = time;
                    bumpBorn = time;
                    break;
                case FeedbackKind.RoomOpened:
                    toasts.Add((GoalText.Format("toast_room_open", GoalText.RoomName(e.Room)), time, true));
                    Burst(width, height, time);
                    break;
                case FeedbackKind.UpgradeBought:
                    var key = e.Speed ? "toast_upgrade_speed" : "toast_upgrade_capacity";
                    toasts.Add((GoalText.Format(key, GoalText.RoomName(e.Room), Number(e.From), Number(e.To)), time, false));
                    break;
            }
        }
        rises.RemoveAll(r => time - r.Born > RiseSeconds);
        toasts.RemoveAll(t => time - t.Born > ToastSeconds);
        if (toasts.Count > 2) toasts.RemoveRange(0, toasts.Count - 2);
        confetti.RemoveAll(p => time - p.Born > ConfettiSeconds);
    }

    /// <summary>How much larger the money pill is drawn now (1 at rest).</summary>
    public float PillScale
    {
        get
        {
            var t = (now - bumpBorn) / BumpSeconds;
            return t is < 0 or > 1 ? 1f : 1f + 0.14f * MathF.Sin(t * MathF.PI) * (1 - t * 0.5f);
        }
    }

    /// <summary>Draws everything alive; <paramref name="moneyAt"/> is where the rising money starts, beside the counter (raylib's axes).</summary>
    public void Draw(int width, int height, Vector2 moneyAt, float uiScale, PlayerController? player, bool stackFull)
    {
        foreach (var (text, _, born) in rises)
        {
            var t = (now - born) / RiseSeconds;
            var size = 34 * uiScale;
            var measure = fonts.Measure(text, size, true);
            var at = new Vector2(moneyAt.X, moneyAt.Y - measure.Y / 2 - 44 * t * uiScale);
            var alpha = (byte)(255 * Math.Clamp((1f - t) / 0.4f, 0, 1));
            fonts.Draw(text, at + new Vector2(2, 2) * uiScale, size, new RColor((byte)20, (byte)40, (byte)30, (byte)(alpha / 2)), true);
            fonts.Draw(text, at, size, new RColor((byte)70, (byte)220, (byte)110, alpha), true);
        }

        for (var i = 0; i < confetti.Count; i++)
        {
            var p = confetti[i];
            var age = now - p.Born;
            var at = p.At + p.Velocity * age + new Vector2(0, 520f * age * age) * uiScale;
            var fade = (byte)(255 * Math.Clamp((ConfettiSeconds - age) / 0.5f, 0, 1));
            var c = new RColor(p.Colour.R, p.Colour.G, p.Colour.B, fade);
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, 12 * uiScale, 7 * uiScale), new Vector2(6, 3.5f) * uiScale, p.Angle + p.Spin * age, c);
        }

        for (var i = 0; i < toasts.Count; i++)
        {
            var (text, born, celebrate) = toasts[i];
            var age = now - born;
            var pop = Math.Clamp(age / 0.18f, 0, 1);
            var fade = Math.Clamp((ToastSeconds - age) / 0.4f, 0, 1);
            var size = (celebrate ? 40 : 32) * uiScale * (0.85f + 0.15f * pop);
            var measure = fonts.Measure(text, size, true);
            var box = new Rectangle(width / 2f - measure.X / 2 - 28 * uiScale, height * 0.36f + i * 78 * uiScale, measure.X + 56 * uiScale, measure.Y + 26 * uiScale);
            if (box.X < 4) { box.Width += box.X - 4; box.X = 4; }
            var a = (byte)(235 * fade);
            Raylib.DrawRectangleRounded(box, 0.5f, 12, celebrate ? new RColor((byte)255, (byte)196, (byte)61, a) : new RColor((byte)31, (byte)58, (byte)95, a));
            fonts.Draw(text, new Vector2(box.X + 28 * uiScale, box.Y + 13 * uiScale), size,
                celebrate ? new RColor((byte)60, (byte)36, (byte)0, (byte)(255 * fade)) : new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * fade)), true);
        }

        if (stackFull && player is not null && Camera.Main is { } camera) DrawMax(camera, player, height, uiScale);
    }

    /// <summary>"MAX" over the top of the carried stack, so a refused patient is not a silent mystery.</summary>
    private void DrawMax(Camera camera, PlayerController player, int height, float uiScale)
    {
        var stack = player.carryingPatients;
        if (stack.Count == 0) return;
        var top = stack[^1].Transform.Position + new Vector3(0, 1.9f, 0);
        var p = camera.WorldToScreenPoint(top);
        if (!(p.Z > camera.nearClipPlane)) return;
        var text = Language.GetOr("stack_max", "MAX");
        var size = 30 * uiScale;
        var m = fonts.Measure(text, size, true);
        var pulse = 1f + 0.06f * MathF.Sin(now * 8f);
        var box = new Rectangle(p.X - (m.X / 2 + 14 * uiScale) * pulse, height - p.Y - (m.Y + 10 * uiScale) * pulse, (m.X + 28 * uiScale) * pulse, (m.Y + 10 * uiScale) * pulse);
        Raylib.DrawRectangleRounded(box, 0.5f, 10, new RColor(232, 72, 72, 240));
        fonts.Draw(text, new Vector2(box.X + (box.Width - m.X) / 2, box.Y + (box.Height - m.Y) / 2), size, RColor.White, true);
    }

    private void Burst(int width, int height, float time)
    {
        for (var i = 0; i < ConfettiPieces; i++)
        {
            var fromLeft = i % 2 == 0;
            confetti.Add(new Piece
            {
                At = new Vector2(fromLeft ? width * 0.2f : width * 0.8f, height * 0.42f),
                Velocity = new Vector2((fromLeft ? 1 : -1) * (80 + 420 * random.NextSingle()), -(380 + 420 * random.NextSingle())) * (height / 720f),
                Angle = 360 * random.NextSingle(),
                Spin = 720 * (random.NextSingle() - 0.5f),
                Born = time,
                Colour = ConfettiColours[i % ConfettiColours.Length],
            });
        }
    }

    private static string Number(float value) => MoneyFormat.Number(value);
}
