/*
 * Checks the balloon that pictures an item: it rejects indexes it has no picture for, shows the
 * right one, turns with the camera and shrinks away when hidden. The first two tests start from a
 * helper that puts a hidden balloon into a loaded serving shop, then drive it with Show, Hide and
 * frame steps. The last test builds no scene and reads the pixels of the shared pictures.
 */
using System.Numerics;
using ShopYard.Engine.Core;
using ShopYard.Engine.Rendering;
using static ShopYard.Gameplay.Tests.ServeFixture;

namespace ShopYard.Gameplay.Tests;

[Collection(GameSingletons.Name)]
public class DesiredDonutBalloonTests
{
    const string Message = "範囲外のドーナツ吹き出しを表示しようとしました。吹き出しの画像が設定されていません。";

    static (ServeFixture f, DesiredDonutBalloon balloon) Balloon()
    {
        var f = new ServeFixture().Load();
        var o = new SceneObject("Balloon");
        var balloon = o.AddComponent<DesiredDonutBalloon>();
        balloon.renderer = o.AddComponent<SpriteRenderer>();
        balloon.sprites.AddRange(CustomerArea.ItemBalloonSprites);
        // Hidden before it is handed out, so a test can tell whether Show switched it on.
        o.SetActive(false);
        return (f, balloon);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Showing_a_picture_it_does_not_have_raises_the_documented_error_and_changes_nothing(int index)
    {
        var (_, balloon) = Balloon();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => balloon.Show(index));
        Assert.Equal("donutIndex", error.ParamName);
        // Only the start is compared, because ArgumentOutOfRangeException adds the parameter name
        // to its Message.
        Assert.StartsWith(Message, error.Message);
        Assert.False(balloon.SceneObject.ActiveSelf);
        Assert.Null(balloon.renderer!.Sprite);
    }

    [Fact]
    public void It_shows_the_picture_of_the_index_faces_the_camera_and_shrinks_away_on_hide()
    {
        var (f, balloon) = Balloon();
        balloon.Show(2);
        Assert.True(balloon.SceneObject.ActiveSelf);
        Assert.Same(CustomerArea.ItemBalloonSprites[2], balloon.renderer!.Sprite);
        f.Step();
        Assert.Equal(Camera.Main!.Transform.Rotation, balloon.Transform.Rotation);

        balloon.Hide();
        // The shrink takes about 0.1 s: halfway the balloon is still active but smaller, and two
        // frames past the end it is off, with its scale back at one for the next Show.
        f.StepSeconds(0.05f);
        Assert.True(balloon.SceneObject.ActiveSelf);
        Assert.True(balloon.Transform.LocalScale.X < 1f);
        f.StepSeconds(0.05f + 2 * TestHost.FrameTime);
        Assert.False(balloon.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, balloon.Transform.LocalScale);
    }

    [Fact]
    public void Every_item_kind_has_its_own_picture_in_its_own_colour()
    {
        var sprites = CustomerArea.ItemBalloonSprites;
        Assert.Equal(4, sprites.Count);
        var centres = sprites.Select(s =>
        {
            var t = s.Texture!;
            // Pixels are four bytes each, row by row. In a 100 by 100 picture this is row 55,
            // column 50, so k = 5550 * 4 = 22200.
            int k = ((t.Height / 2 + t.Height / 20) * t.Width + t.Width / 2) * 4;
            return (t.Pixels[k], t.Pixels[k + 1], t.Pixels[k + 2]);
        }).ToList();
        Assert.Equal(4, centres.Distinct().Count());
        // Shapes differ too: the pixels that are neither clear nor white outline a different figure in each.
        static string Figure(Texture t) => string.Concat(Enumerable.Range(0, t.Width * t.Height)
            .Select(i => t.Pixels[i * 4 + 3] > 0 && (t.Pixels[i * 4] < 240 || t.Pixels[i * 4 + 1] < 240) ? '#' : '.'));
        Assert.Equal(4, sprites.Select(s => Figure(s.Texture!)).Distinct().Count());
    }
}
