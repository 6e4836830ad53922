/*
 * Tests the image picker and its file chooser on a small folder made anew for each test. The
 * constructor fills the folder and points the static ImagePicker.Folder at it; Dispose puts the
 * default back before the base class cleans up. The pick tests start a pick, find the open chooser
 * among the scene objects and answer it as a user would.
 */
using Client.Media.Scaling;
using Runtime.Rendering;

namespace Client.Tests.Media;

public sealed class ImagePickerTests : MediaTest
{
    private readonly string _folder;

    public ImagePickerTests()
    {
        _folder = Path.Combine(TemporaryFolder, "pictures");
        Directory.CreateDirectory(_folder);
        // The upper-case extension and the text file test the listing's filter, and the 40 x 20
        // size gives the pick test something to shrink.
        File.WriteAllBytes(Path.Combine(_folder, "b.png"), Png(40, 20));
        File.WriteAllBytes(Path.Combine(_folder, "A.PNG"), Png(2, 2));
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "x");
        ImagePicker.Folder = () => _folder;
    }

    public override void Dispose()
    {
        ImagePicker.Folder = ImageFileChooser.DefaultFolder;
        base.Dispose();
    }

    [Fact]
    public void The_chooser_lists_the_folder_s_pictures_by_name()
    {
        Assert.Equal(["A.PNG", "b.png"], ImageFileChooser.ListImages(_folder).Select(Path.GetFileName));
        Assert.Empty(ImageFileChooser.ListImages(Path.Combine(_folder, "missing")));
    }

    [Fact]
    public void A_cancelled_pick_calls_back_once_with_null()
    {
        var answers = new List<Texture?>();
        ImagePicker.PickImage(answers.Add, "Pick", "image/*", 512, null);
        var chooser = Runtime.Core.SceneObject.FindObjectsOfType<ImageFileChooser>().Single();

        chooser.Cancel();
        // The second cancel must not add another answer.
        chooser.Cancel();
        Loop.RunFrame();

        Assert.Equal([null], answers);
    }

    [Fact]
    public void A_picked_picture_comes_back_within_the_size_limit()
    {
        Texture? picked = null;
        ImagePicker.PickImageMobile(t => picked = t, "Pick", "image/*", 10);

        // Index 1 is b.png in name order; 40 x 20 under a limit of 10 becomes 10 x 5.
        Runtime.Core.SceneObject.FindObjectsOfType<ImageFileChooser>().Single().Choose(1);

        Assert.Equal((10, 5), (picked!.Width, picked.Height));
    }

    [Theory]
    [InlineData(40, 20, 10, 10, 5)]
    [InlineData(20, 40, 10, 5, 10)]
    [InlineData(4, 4, 16, 16, 16)]
    public void Resizing_puts_the_limit_on_the_longer_side(int w, int h, int max, int newW, int newH)
    {
        Assert.Equal((newW, newH), ImagePicker.ResizeTextureSize(w, h, max));
    }
}
