using System.Numerics;
using Raylib_cs;
using Ward.Desktop.Input;
using Ward.Engine.Audio;
using Ward.Engine.Platform;
using Ward.Game.Services;

namespace Ward.Desktop.Interface;

/// <summary>
/// The window's own menu, opened and closed with Esc: resume, sound on or off (the game's sound
/// setting, so the master volume follows), language English or Turkish (the game's language
/// switch, which relabels the interface), the detail the scene is drawn at (full, three-quarter or
/// half resolution, kept in the preference store), and quit. While it is open the game does not advance.
/// Mouse, or Up/Down and Enter, or the game pad (d-pad, A to choose, B or Start to close). Its labels follow the language chosen.
/// </summary>
internal sealed class PauseMenu(FontLibrary fonts, Action click)
{
    private enum Item { Resume, Sound, Language, RenderScale, Quit }

    private static readonly Item[] Items = [Item.Resume, Item.Sound, Item.Language, Item.RenderScale, Item.Quit];
    private readonly Rectangle[] boxes = new Rectangle[Items.Length];
    private int selected;

    public bool IsOpen { get; private set; }

    /// <summary>The render scale shown and chosen (see <see cref="Rendering.RenderScale"/>).</summary>
    public int RenderScalePercent { get; set; } = 100;

    /// <summary>Called with the new percentage when the render scale is changed (already stored).</summary>
    public Action<int>? RenderScaleChanged { get; set; }

    /// <summary>Set when Quit was chosen.</summary>
    public bool QuitChosen { get; private set; }

    public void Toggle()
    {
        IsOpen = !IsOpen;
        selected = 0;
    }

    /// <summary>Reads the mouse and keys while open (raylib's own input: the game sees none of it).</summary>
    public void Update()
    {
        if (!IsOpen) return;
        if (RaylibGamepad.Pressed(GamepadButton.RightFaceRight)) { IsOpen = false; return; } // the pad's B closes it
        if (RaylibInput.WasPressed(KeyboardKey.Down) || RaylibGamepad.Pressed(GamepadButton.LeftFaceDown)) selected = (selected + 1) % Items.Length;
        if (RaylibInput.WasPressed(KeyboardKey.Up) || RaylibGamepad.Pressed(GamepadButton.LeftFaceUp)) selected = (selected + Items.Length - 1) % Items.Length;
        var mouse = Raylib.GetMousePosition();
        for (var i = 0; i < boxes.Length; i++)
        {
            if (!Raylib.CheckCollisionPointRec(mouse, boxes[i])) continue;
            if (Raylib.GetMouseDelta() != Vector2.Zero) selected = i;
            if (RaylibInput.ButtonPressed) Choose(Items[i]);
        }
        if (RaylibInput.WasPressed(KeyboardKey.Enter) || RaylibInput.WasPressed(KeyboardKey.KpEnter) || RaylibGamepad.Pressed(GamepadButton.RightFaceDown)) Choose(Items[selected]);
    }

    private void Choose(Item item)
    {
        click();
        switch (item)
        {
            case Item.Resume: IsOpen = false; break;
            case Item.Sound: ToggleSound(); break;
            case Item.Language: Language.SwitchLanguage(IsTurkish ? "en" : "tr"); break;
            case Item.RenderScale:
                RenderScalePercent = Rendering.RenderScale.Next(RenderScalePercent);
                Rendering.RenderScale.Save(RenderScalePercent);
                RenderScaleChanged?.Invoke(RenderScalePercent);
                break;
            case Item.Quit: QuitChosen = true; AppSettings.Quit(); break;
        }
    }

    /// <summary>Flips the sound setting the way the game's own toggle does, also when the scene has no sound manager.</summary>
    private static void ToggleSound()
    {
        if (ManagerSound.Instance is { } manager)
        {
            manager.ChangeSoundState();
            return;
        }
        Global.sound = Global.sound == 0 ? 1 : 0;
        AudioEngine.MasterVolume = Global.sound == 1 ? 1f : 0f;
    }

    private static bool IsTurkish => string.Equals(Language.currentLanguage, "tr", StringComparison.Ordinal);

    private string Label(Item item)
    {
        var tr = IsTurkish;
        var on = Global.sound == 1;
        return item switch
        {
            Item.Resume => tr ? "Devam et" : "Resume",
            Item.Sound => tr ? (on ? "Ses: Açık" : "Ses: Kapalı") : (on ? "Sound: On" : "Sound: Off"),
            Item.Language => tr ? "Dil: Türkçe" : "Language: English",
            Item.RenderScale => (tr ? "Çizim ölçeği: " : "Render scale: ") + RenderScalePercent switch
            {
                100 => tr ? "Tam" : "Full",
                75 => tr ? "Dörtte üç" : "Three-quarter",
                _ => tr ? "Yarım" : "Half",
            },
            _ => tr ? "Çıkış" : "Quit",
        };
    }

    public void Draw(int width, int height)
    {
        if (!IsOpen) return;
        var scale = MathF.Max(0.5f, height / 720f);
        Raylib.DrawRectangle(0, 0, width, height, new Color(20, 28, 40, 150));
        var panelHeight = (116 + Items.Length * 76) * scale;
        var panel = new Rectangle(width / 2f - 220 * scale, height / 2f - panelHeight / 2, 440 * scale, panelHeight);
        Raylib.DrawRectangleRounded(panel, 0.12f, 12, new Color(250, 250, 252, 245));
        var title = IsTurkish ? "Duraklatıldı" : "Paused";
        var ts = fonts.Measure(title, 40 * scale, true);
        fonts.Draw(title, new Vector2(width / 2f - ts.X / 2, panel.Y + 24 * scale), 40 * scale, new Color(30, 40, 60, 255), true);
        for (var i = 0; i < Items.Length; i++)
        {
            var box = new Rectangle(panel.X + 40 * scale, panel.Y + (96 + i * 76) * scale, panel.Width - 80 * scale, 60 * scale);
            boxes[i] = box;
            var colour = Items[i] == Item.Quit ? new Color(230, 110, 100, 255) : new Color(90, 170, 220, 255);
            if (i != selected) colour = new Color((byte)(colour.R * 0.85f), (byte)(colour.G * 0.85f), (byte)(colour.B * 0.85f), (byte)255);
            Raylib.DrawRectangleRounded(box, 0.45f, 10, colour);
            if (i == selected) Raylib.DrawRectangleRoundedLinesEx(box, 0.45f, 10, 3 * scale, new Color(30, 40, 60, 200));
            var label = Label(Items[i]);
            var ls = fonts.Measure(label, 28 * scale, true);
            fonts.Draw(label, new Vector2(box.X + (box.Width - ls.X) / 2, box.Y + (box.Height - ls.Y) / 2), 28 * scale, Color.White, true);
        }
    }
}
