/*
 * Assembles a settings button and a hidden panel in code, then wires their clicks to the game and
 * to the panel component. Build makes the screen button first, then BuildPanel makes the card and
 * its controls, and every button passes through PressableIcon, which adds the press animation. The
 * faces come from Icons, which draws each one on first request and keeps it in a static field for
 * later builds. Drawing layers point tests over the unit square: Paint runs a drawing action on a
 * Canvas2D, each Fill blends one shape over the earlier ones, and the finished pixels become a
 * texture.
 */
using L = ShopYard.Gameplay.YardLayout;

namespace ShopYard.Gameplay;

/// <summary>
/// The settings button at the top right of the screen and the settings panel it opens: a cream card with a coloured
/// header, a sound and a vibration button whose faces show their state, and a close button.
/// </summary>
public static class SettingsUi
{
    const int PanelSortingOrder = 60;

    /// <summary>Builds both under <paramref name="canvas"/> and hands the panel to the game, closed.</summary>
    public static ConfigPanel Build(Game game, SceneObject canvas)
    {
        // The button keeps clear of notches; the panel is centred and needs no such care.
        var safe = PanelKit.Node(canvas.Transform, "SettingsSafeArea");
        safe.Rect.Stretch();
        safe.Object.AddComponent<UISafeArea>();

        // Parented to the safe-area node, not the canvas, so its top right anchor follows that
        // node's rectangle.
        PressableIcon(safe.Object.Transform, "SettingsButton", new Vector2(1f, 1f), L.SettingsButtonOffset, L.SettingsButtonSize, Icons.Gear())
            .OnClick += game.OpenConfigPanel;

        var panel = BuildPanel(game, canvas.Transform);
        // OpenConfigPanel is already subscribed above, so the field must be set before the player
        // can click.
        game.configPanel = panel;
        return panel;
    }

    /// <summary>
    /// Returns a panel with both faces of each toggle, both buttons and all click handlers in
    /// place. The layer is created inactive.
    /// </summary>
    static ConfigPanel BuildPanel(Game game, Transform parent)
    {
        var root = PanelKit.Layer(parent, "ConfigPanel", PanelSortingOrder, active: false);

        PanelKit.Backdrop(root.Transform);
        var card = PanelKit.Card(root.Transform, new Vector2(0f, 40f), new Vector2(760f, 640f)).Object.Transform;
        PanelKit.Header(card, new Vector2(560f, 140f), "Title", "Settings", 80f, new Vector2(540f, 120f));

        var panel = root.AddComponent<ConfigPanel>();
        // The four sprites are set before the buttons, because ToggleButton takes its first face
        // from them. Both toggles start with the enabled face here, whatever the player's setting
        // is.
        panel.soundEnabledButtonSprite = Icons.Speaker(on: true);
        panel.soundDisabledButtonSprite = Icons.Speaker(on: false);
        panel.vibrationEnabledButtonSprite = Icons.Phone(on: true);
        panel.vibrationDisabledButtonSprite = Icons.Phone(on: false);
        panel.soundButton = ToggleButton(card, "SoundButton", "Sound", -170f, panel.soundEnabledButtonSprite);
        panel.vibrationButton = ToggleButton(card, "VibrationButton", "Vibration", 170f, panel.vibrationEnabledButtonSprite);
        panel.soundButton.OnClick += panel.ToggleSound;
        panel.vibrationButton.OnClick += panel.ToggleVibration;

        // The positive offset pushes the button outward from the card's top right corner.
        PressableIcon(card, "CloseButton", new Vector2(1f, 1f), new Vector2(36f, 36f), new Vector2(120f, 120f), Icons.Close())
            .OnClick += game.CloseConfigPanel;
        return panel;
    }

    /// <summary>
    /// Button and caption share x, so moving a toggle keeps its caption in the same column. The
    /// caller subscribes the click.
    /// </summary>
    static Button ToggleButton(Transform card, string name, string caption, float x, Sprite face)
    {
        var button = PressableIcon(card, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(240f, 240f), face);
        PanelKit.Label(card, name + "Label", caption, 54f, PanelKit.Ink, new Vector2(x, -185f), new Vector2(320f, 80f), bold: true);
        return button;
    }

    /// <summary>
    /// PressFeedback goes on the button's own object, and only after the Button exists, because its
    /// Awake looks the Button up there.
    /// </summary>
    static Button PressableIcon(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Sprite face)
    {
        var button = PanelKit.IconButton(parent, name, anchor, offset, size, face);
        button.SceneObject.AddComponent<PressFeedback>();
        return button;
    }

    /// <summary>Sinks a button a little while it is held, so the press is felt.</summary>
    public sealed class PressFeedback : Behaviour
    {
        const float PressedScale = 0.93f;
        Selectable? _control;

        protected override void Awake() => _control = GetComponent<Button>();

        protected override void LateUpdate()
        {
            // The scale is rewritten every frame, so a scale set on this object by other code does
            // not last. Without a Button it stays 1.
            float s = _control != null && _control.IsPressed ? PressedScale : 1f;
            Transform.LocalScale = new Vector3(s, s, 1f);
        }

        /// <summary>
        /// LateUpdate stops while disabled, so a button hidden during a press, such as the close
        /// button, would otherwise come back shrunken.
        /// </summary>
        protected override void OnDisable() => Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The button faces, painted once into small RGBA textures: a raised rounded face (green when on, grey when off)
    /// with a white symbol, and a red cross or slash over the symbol when off.
    /// </summary>
    internal static class Icons
    {
        const int Size = 128;
        /// <summary>
        /// Null until first requested. Afterwards every caller gets the same Sprite instance, so
        /// changing one changes it for all its users.
        /// </summary>
        static Sprite? _gear, _close, _speakerOn, _speakerOff, _phoneOn, _phoneOff;

        public static Sprite Gear() => _gear ??= Paint("SettingsIcon", c =>
        {
            // The same disc, 0.03 lower and darker, is painted first. Only its lower edge stays
            // visible and reads as the raised rim.
            c.Fill(Disc(0.5f, 0.53f, 0.47f), new Color(0.8f, 0.76f, 0.74f));
            c.Fill(Disc(0.5f, 0.5f, 0.47f), Color.White);
            c.Fill((u, v) =>
            {
                float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                // The cosine peaks eight times round the circle, giving eight teeth. It exceeds
                // 0.15 within about 10 degrees of each peak, so a tooth takes about 20 of every 45
                // degrees. The inner limit of 0.1 leaves a hole showing the white disc.
                float tooth = MathF.Cos(8f * MathF.Atan2(dy, dx)) > 0.15f ? 0.31f : 0.25f;
                return r < tooth && r > 0.1f;
            }, PanelKit.Coral);
        });

        public static Sprite Close() => _close ??= Paint("CloseIcon", c =>
        {
            c.Fill(Disc(0.5f, 0.53f, 0.47f), PanelKit.CoralDark);
            c.Fill(Disc(0.5f, 0.5f, 0.47f), PanelKit.Coral);
            c.Fill(Capsule(0.33f, 0.33f, 0.67f, 0.67f, 0.065f), Color.White);
            c.Fill(Capsule(0.33f, 0.67f, 0.67f, 0.33f, 0.065f), Color.White);
        });

        public static Sprite Speaker(bool on) => on
            ? _speakerOn ??= Paint("SoundOn", c =>
            {
                Face(c, true);
                SpeakerShape(c);
                c.Fill(Arc(0.5f, 0.5f, 0.12f, 0.175f), Color.White);
                c.Fill(Arc(0.5f, 0.5f, 0.225f, 0.28f), Color.White);
            })
            : _speakerOff ??= Paint("SoundOff", c =>
            {
                Face(c, false);
                SpeakerShape(c);
                Cross(c, 0.6f, 0.39f, 0.8f, 0.61f);
            });

        public static Sprite Phone(bool on) => on
            ? _phoneOn ??= Paint("VibrationOn", c =>
            {
                Face(c, true);
                // The screen is painted in the face colour to look cut out, so this colour must
                // match the one Face uses for the same state.
                PhoneShape(c, PanelKit.Green);
                // Mirrors two bars to each side of the phone: u is 0.3 and 0.22 on the left, 0.7
                // and 0.78 on the right.
                foreach (float side in new[] { -1f, 1f })
                {
                    c.Fill(Capsule(0.5f + side * 0.2f, 0.4f, 0.5f + side * 0.2f, 0.6f, 0.025f), Color.White);
                    c.Fill(Capsule(0.5f + side * 0.28f, 0.44f, 0.5f + side * 0.28f, 0.56f, 0.025f), Color.White);
                }
            })
            : _phoneOff ??= Paint("VibrationOff", c =>
            {
                Face(c, false);
                PhoneShape(c, PanelKit.Grey);
                // The wider white stroke goes first; the red one leaves 0.025 of it showing as an
                // outline.
                c.Fill(Capsule(0.27f, 0.27f, 0.73f, 0.73f, 0.06f), Color.White);
                c.Fill(Capsule(0.27f, 0.27f, 0.73f, 0.73f, 0.035f), PanelKit.Red);
            });

        static void Face(Canvas2D c, bool on)
        {
            // The dark box ends at v 0.98 and the face at 0.93, which leaves a 0.05 rim below.
            c.Fill(RoundedBox(0.04f, 0.07f, 0.96f, 0.98f, 0.2f), on ? PanelKit.GreenDark : PanelKit.GreyDark);
            c.Fill(RoundedBox(0.04f, 0.02f, 0.96f, 0.93f, 0.2f), on ? PanelKit.Green : PanelKit.Grey);
        }

        static void SpeakerShape(Canvas2D c)
        {
            c.Fill(RoundedBox(0.2f, 0.39f, 0.34f, 0.57f, 0.03f), Color.White);
            // Corners run clockwise on screen, as Convex requires. The cone starts at 0.32, inside
            // the box that ends at 0.34, so no gap shows between them.
            c.Fill(Convex((0.32f, 0.39f), (0.48f, 0.25f), (0.48f, 0.71f), (0.32f, 0.57f)), Color.White);
        }

        static void PhoneShape(Canvas2D c, Color face)
        {
            c.Fill(RoundedBox(0.37f, 0.22f, 0.63f, 0.74f, 0.06f), Color.White);
            c.Fill(RoundedBox(0.41f, 0.29f, 0.59f, 0.63f, 0.02f), face);
            c.Fill(Disc(0.5f, 0.685f, 0.025f), face);
        }

        static void Cross(Canvas2D c, float x0, float y0, float x1, float y1)
        {
            // Both white strokes are laid before either red one; finishing one diagonal at a time
            // would let the second's white outline cut through the first's red.
            foreach (var (w, color) in new[] { (0.06f, Color.White), (0.035f, PanelKit.Red) })
            {
                c.Fill(Capsule(x0, y0, x1, y1, w), color);
                c.Fill(Capsule(x0, y1, x1, y0, w), color);
            }
        }

        // Shapes in the unit square, v down, as tests of one point.
        static Func<float, float, bool> Disc(float cx, float cy, float r) => (u, v) => (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r;

        static Func<float, float, bool> RoundedBox(float x0, float y0, float x1, float y1, float r) => (u, v) =>
        {
            // dx and dy measure how far the point lies outside the box shrunk by r, and are 0
            // within it. Both are positive only near a corner, which rounds it. For the face box,
            // (0.05, 0.03) gives 0.19 twice, and 0.0722 exceeds 0.04, so it is outside; (0.05,
            // 0.5) gives 0.0361 and is inside.
            float dx = MathF.Max(MathF.Max(x0 + r - u, u - (x1 - r)), 0f);
            float dy = MathF.Max(MathF.Max(y0 + r - v, v - (y1 - r)), 0f);
            return u >= x0 && u <= x1 && v >= y0 && v <= y1 && dx * dx + dy * dy <= r * r;
        };

        static Func<float, float, bool> Capsule(float x0, float y0, float x1, float y1, float r) => (u, v) =>
        {
            float ex = x1 - x0, ey = y1 - y0;
            // t is the position of the nearest point on the segment, 0 at the first end and 1 at
            // the second. Clamping it makes the ends round. The two ends must differ, since their
            // squared distance is the divisor.
            float t = Mathf.Clamp01(((u - x0) * ex + (v - y0) * ey) / (ex * ex + ey * ey));
            float dx = u - (x0 + ex * t), dy = v - (y0 + ey * t);
            return dx * dx + dy * dy <= r * r;
        };

        // Sound waves: a ring's right-hand part, within 50 degrees of the horizontal.
        static Func<float, float, bool> Arc(float cx, float cy, float r0, float r1) => (u, v) =>
        {
            float dx = u - cx, dy = v - cy, d = MathF.Sqrt(dx * dx + dy * dy);
            return dx > 0f && d >= r0 && d <= r1 && MathF.Abs(MathF.Atan2(dy, dx)) < 0.87f;
        };

        static Func<float, float, bool> Convex(params (float X, float Y)[] corners) => (u, v) =>
        {
            for (int i = 0; i < corners.Length; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % corners.Length];
                // The cross product is negative when the point lies on the outer side of edge a to
                // b. One such edge rules it out; points on an edge count as inside. Corners listed
                // the other way round would reject the interior.
                if ((b.X - a.X) * (v - a.Y) - (b.Y - a.Y) * (u - a.X) < 0f) return false;
            }
            return true;
        };

        static Sprite Paint(string name, Action<Canvas2D> draw)
        {
            var canvas = new Canvas2D(Size);
            draw(canvas);
            return new Sprite(name, new Texture(Size, Size, canvas.Pixels, name));
        }

        /// <summary>Straight-alpha RGBA pixels, each shape blended over what is there with 4×4 samples a pixel.</summary>
        sealed class Canvas2D
        {
            const int Samples = 4;
            readonly int _size;
            /// <summary>
            /// Four floats a pixel, row by row from the top, starting fully transparent.
            /// </summary>
            readonly float[] _rgba;

            public Canvas2D(int size)
            {
                _size = size;
                _rgba = new float[size * size * 4];
            }

            /// <summary>
            /// Call order is paint order. The test gets sample centres in unit coordinates, so
            /// shapes do not depend on the pixel size.
            /// </summary>
            public void Fill(Func<float, float, bool> inside, Color color)
            {
                for (int y = 0; y < _size; y++)
                    for (int x = 0; x < _size; x++)
                    {
                        int hits = 0;
                        for (int sy = 0; sy < Samples; sy++)
                            for (int sx = 0; sx < Samples; sx++)
                                if (inside((x + (sx + 0.5f) / Samples) / _size, (y + (sy + 0.5f) / Samples) / _size)) hits++;
                        // Besides saving work, this keeps the divisor outA above zero for any
                        // colour whose alpha is above zero.
                        if (hits == 0) continue;
                        // Coverage scales alpha: 8 of 16 samples with an opaque colour give 0.5.
                        // Over an empty pixel the colour stays pure at alpha 0.5; over an opaque
                        // one the two mix equally and alpha stays 1.
                        float a = color.A * hits / (Samples * Samples);
                        int i = (y * _size + x) * 4;
                        float da = _rgba[i + 3], outA = a + da * (1f - a);
                        _rgba[i] = (color.R * a + _rgba[i] * da * (1f - a)) / outA;
                        _rgba[i + 1] = (color.G * a + _rgba[i + 1] * da * (1f - a)) / outA;
                        _rgba[i + 2] = (color.B * a + _rgba[i + 2] * da * (1f - a)) / outA;
                        _rgba[i + 3] = outA;
                    }
            }

            public byte[] Pixels
            {
                get
                {
                    var bytes = new byte[_rgba.Length];
                    // Clamped first, so that rounding drift in the blend cannot wrap round in the
                    // byte cast.
                    for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)MathF.Round(Mathf.Clamp01(_rgba[i]) * 255f);
                    return bytes;
                }
            }
        }
    }
}
