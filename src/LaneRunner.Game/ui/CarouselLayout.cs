using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>
/// Fits the menu to the window's shape: the mission cards take a share of the width on the left,
/// the character carousel is centred in the rest with its arrows closing in on narrow windows,
/// and the camera turns the stand under the carousel's centre. At any interface size what goes with the
/// figure (its name and price, the start button under the plinth) keeps its place over the stand, which
/// the camera shows the same whatever the size, and only its size changes.
/// </summary>
public sealed class CarouselLayout : Component
{
    /// <summary>Left margin of the cards, their share of the width and their narrowest and widest.</summary>
    public float cardMargin = 30, cardShare = 0.4f, cardMin = 290, cardMax = 480, columnGap = 16;
    public float arrowSpread = 250, arrowHalf = 42;
    public UiElement[] items = [];
    public float[] dx = [];
    public bool[] isArrow = [];
    /// <summary>Per item: its widest size, kept within the carousel's column; 0 to leave its size alone.</summary>
    public float[] fitWidth = [];
    public UiImage[] cards = [];
    /// <summary>Per card, the elements that stretch to the card's right edge.</summary>
    public UiElement[][] cardWide = [];
    /// <summary>
    /// The cards share the height from <see cref="cardsTop"/> down to <see cref="cardsBelow"/> over the bottom edge,
    /// no taller than they were made and no shorter than <see cref="cardLeast"/>.
    /// </summary>
    public float cardsTop, cardsBelow, cardGap, cardLeast;
    /// <summary>Per card, the rows that move up as it gets shorter: each with its centre from the card's top at its full height and at its shortest.</summary>
    public (UiElement Element, float Full, float Least)[][] cardRows = [];
    private float cardFull = -1;
    public SceneObject? cameraObject;
    public float standX, standDepth = 5;
    private float laidOutFor = -1, laidOutTall = -1;
    // Where each item sits from the top at the usual size, as it was made.
    private float[]? itemY;

    /// <summary>The carousel's column as of the last layout, in reference pixels.</summary>
    public float ColumnLeft { get; private set; }
    public float ColumnRight { get; private set; }

    protected override void OnFrame()
    {
        float w = Host.Ui.LayoutWidthAt(SceneObject), tall = Host.Ui.LayoutHeightAt(SceneObject);
        if (w == laidOutFor && tall == laidOutTall) return;
        (laidOutFor, laidOutTall) = (w, tall);
        // The layer's size against the usual one: what follows the stand is placed in the usual measure.
        float grown = UiSystem.ReferenceHeight / tall;
        if (itemY == null || itemY.Length != items.Length)
        {
            itemY = new float[items.Length];
            for (int i = 0; i < items.Length; i++)
                if (items[i] is { } e) itemY[i] = e.Anchor.Y * UiSystem.ReferenceHeight + e.Offset.Y;
        }

        float cardWidth = Math.Clamp(w * cardShare - cardMargin, cardMin, cardMax);
        if (cardFull < 0 && cards.Length > 0 && cards[0] != null) cardFull = cards[0].Size.Y;
        float cardHeight = cardFull;
        if (cardLeast > 0 && cards.Length > 0)
        {
            float room = tall - cardsTop - cardsBelow - cardGap * (cards.Length - 1);
            cardHeight = Math.Clamp(room / cards.Length, MathF.Min(cardLeast, cardFull), cardFull);
        }
        float squeeze = cardFull > cardLeast ? (cardFull - cardHeight) / (cardFull - cardLeast) : 0;
        for (int i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            if (card == null || card.IsDestroyed) continue;
            card.Size = new Vector2(cardWidth, cardHeight);
            float y = cardLeast > 0 ? cardsTop + cardHeight * 0.5f + i * (cardHeight + cardGap) : card.Offset.Y;
            card.Offset = new Vector2(cardMargin + cardWidth * 0.5f, y);
            if (i < cardRows.Length)
                foreach (var (e, full, least) in cardRows[i])
                    if (e != null) e.Offset = new Vector2(e.Offset.X, full + (least - full) * squeeze);
            if (i >= cardWide.Length) continue;
            foreach (var e in cardWide[i])
                if (e != null) e.Size = new Vector2(MathF.Max(40, cardWidth - e.Offset.X - 24), e.Size.Y);
        }
        GetComponent<Menu>()?.WrapMissionTexts();

        float left = cards.Length > 0 ? cardMargin + cardWidth + columnGap : 0;
        float right = w - 10;
        ColumnLeft = left;
        ColumnRight = right;
        float centre = (left + right) * 0.5f;
        float spread = MathF.Max(0, MathF.Min(arrowSpread, (right - left) * 0.5f - arrowHalf - 4));
        for (int i = 0; i < items.Length; i++)
        {
            var e = items[i];
            if (e == null || e.IsDestroyed) continue;
            float x = isArrow[i] ? MathF.Sign(dx[i]) * spread : dx[i];
            e.Anchor = Vector2.Zero;
            e.Offset = new Vector2(centre + x, itemY[i] / grown);
            if (i < fitWidth.Length && fitWidth[i] > 0)
                e.Size = new Vector2(MathF.Min(fitWidth[i], right - left - 8), e.Size.Y);
        }
        if (cameraObject.Alive() && cameraObject.GetComponent<Camera>() is { } camera)
        {
            // Reference pixels per metre at the stand's depth, from the vertical field of view.
            float perMetre = 360f / (standDepth * MathF.Tan(camera.FieldOfView * MathF.PI / 360f)) / grown;
            var p = cameraObject.LocalPosition;
            cameraObject.LocalPosition = new Vector3(standX - (centre - w * 0.5f) / perMetre, p.Y, p.Z);
        }
    }
}
