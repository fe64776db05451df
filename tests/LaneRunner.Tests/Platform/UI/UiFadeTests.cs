/*
 * Checks that an image's alpha reaches its target on time, whether the fade is the first, starts
 * after earlier ones ended, or is carried over by a copy. Each case sets up its fade and chooses
 * the image to watch; the shared ending then looks at it halfway and at the end.
 */
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.UI;

/// <summary>Images fade over game time, and only images that fade are stepped.</summary>
public class UiFadeTests
{
    // Half a second at 60 frames a second.
    private const int Frames = 30;

    [Theory]
    [InlineData("a fade runs to its end", 0f)]
    [InlineData("a fade after all others ended", 1f)]
    [InlineData("a copy made halfway goes on", 0f)]
    [InlineData("a copy of a model that was told to fade", 0f)]
    public void A_fade_reaches_its_target_in_its_time(string fade, float target)
    {
        using var t = new TestHost();
        var layer = t.Host.CreateObject("Layer");
        layer.AddComponent<UiLayer>();
        var image = t.Host.CreateObject("Image", layer).AddComponent<UiImage>();
        t.Step();
        var watched = image;
        switch (fade)
        {
            case "a fade runs to its end":
                image.CrossFadeAlpha(0, 0.5f);
                break;
            case "a fade after all others ended":
                image.CrossFadeAlpha(0, 0.5f);
                // The extra five frames make sure that no fade is left running, so the next one
                // must get the image stepped again.
                t.Step(Frames + 5);
                Assert.Equal(0f, image.Alpha);
                image.CrossFadeAlpha(1, 0.5f);
                break;
            case "a copy made halfway goes on":
                image.CrossFadeAlpha(0, 0.5f);
                // Integer division gives 7 of 30 frames, so the copy starts at an alpha near 0.77
                // and must go on from there.
                t.Step(Frames / 4);
                watched = t.Host.Copy(image.SceneObject, layer).GetComponent<UiImage>()!;
                break;
            case "a copy of a model that was told to fade":
                // The fade is stored on the template and starts to run only in the copy placed
                // under the layer.
                var model = t.Host.CreateTemplate("Model").AddComponent<UiImage>();
                model.CrossFadeAlpha(0, 0.5f);
                t.Step(3);
                Assert.Equal(1f, model.Alpha); // a model is never stepped
                watched = t.Host.Copy(model.SceneObject, layer).GetComponent<UiImage>()!;
                break;
        }
        t.Step(Frames / 2);
        Assert.InRange(watched.Alpha, 0.2f, 0.8f);
        // With the 15 frames above this makes 31, one more than the fade needs, so rounding cannot
        // leave it just short.
        t.Step(Frames / 2 + 1);
        Assert.Equal(target, watched.Alpha);
    }
}
