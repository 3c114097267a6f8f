namespace Offroad.Vehicles;

/// <summary>The on-screen driving controls: steer left and right at the bottom left, brake and gas at the bottom right.</summary>
/// <remarks>A button is held while the UI reports it pressed, or while the pointer is down inside it
/// (the UI only marks a press that began on the button).</remarks>
public sealed class DrivingControls : Component
{
    /// <summary>Above the game's HUD canvases.</summary>
    public const int SortOrder = 50;

    public Canvas Canvas { get; private set; } = null!;
    public Button Left { get; private set; } = null!;
    public Button Right { get; private set; } = null!;
    public Button Gas { get; private set; } = null!;
    public Button Brake { get; private set; } = null!;

    public static DrivingControls Create(GameObject parent)
    {
        var go = new GameObject("DrivingControls", parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var c = go.AddComponent<DrivingControls>();
        c.Canvas = canvas;
        c.Left = Pedal(go, "Steer", "left", new UiRect(40, 560, 130, 130), ImageShape.ArrowLeft);
        c.Right = Pedal(go, "Steer", "right", new UiRect(190, 560, 130, 130), ImageShape.ArrowRight);
        c.Brake = Pedal(go, "Pedal", "brake", new UiRect(1280 - 330, 575, 130, 115), ImageShape.ArrowDown);
        c.Gas = Pedal(go, "Pedal", "gas", new UiRect(1280 - 170, 540, 130, 150), ImageShape.ArrowUp);
        // Steering holds to the bottom-left corner, the pedals to the bottom-right, at any window shape.
        c.Left.Anchor = c.Right.Anchor = UiAnchor.BottomLeft;
        c.Brake.Anchor = c.Gas.Anchor = UiAnchor.BottomRight;
        c.Brake.Label = "BRAKE";
        c.Gas.Label = "GAS";
        return c;
    }

    private static Button Pedal(GameObject canvas, string op, string arg, UiRect rect, ImageShape icon)
    {
        var go = new GameObject(op + "_" + arg, canvas);
        var b = go.AddComponent<Button>();
        b.Operation = op;
        b.Argument = arg;
        b.Rect = rect;
        b.Icon = icon;
        b.BlocksPointer = true;
        // Dark glass with white marks: readable over snow and pale sand as over grass and rock.
        b.Fill = new Color(14, 18, 28, 150);
        b.TextColor = Color.White;
        b.FontSize = 20;
        b.CornerRadius = 24;
        return b;
    }

    public bool Held(Button b)
    {
        if (!b.IsVisible || !b.Interactable) return false;
        if (b.State == ButtonState.Pressed) return true;
        var input = Runtime.Input;
        return input.HasPointer && input.PointerHeld && b.ScreenRect.Contains(input.PointerPosition);
    }
}
