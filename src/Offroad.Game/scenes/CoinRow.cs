using System.Numerics;

namespace Offroad.Game.Scenes;

/// <summary>Keeps the reward's coin and number centred together on the win card, whatever the number's width.</summary>
public sealed class CoinRow : Behaviour
{
    public UiImage Coin = null!;
    public UiText Amount = null!;
    public float CardWidth = 500f;
    /// <summary>Width of one digit as a share of the font size (bold digits).</summary>
    private const float DigitWidth = 0.7f;

    protected override void Update()
    {
        var textW = Amount.Value.Length * Amount.FontSize * DigitWidth;
        var gap = 12f;
        var total = Coin.Rect.Width + gap + textW;
        var left = (CardWidth - total) / 2;
        Coin.Rect = Coin.Rect with { X = left };
        Amount.Rect = Amount.Rect with { X = left + Coin.Rect.Width + gap, Width = textW + 20 };
    }
}
