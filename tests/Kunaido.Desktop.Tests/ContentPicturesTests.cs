/*
 * Checks how a ContentPictures built on one root folder turns a picture name into a file path: a
 * bare name is found in the pictures folder, a name with a folder in it is found from the root,
 * the .png ending may be left off, and names that match nothing or leave the root give null.
 */
using Kunaido.Desktop;

namespace Kunaido.Desktop.Tests;

public class ContentPicturesTests
{
    [Fact]
    public void Names_find_pictures_under_the_content_folder_and_never_outside_it()
    {
        var root = Directory.CreateTempSubdirectory("kunaido-content");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "pictures"));
            Directory.CreateDirectory(Path.Combine(root.FullName, "skins"));
            File.WriteAllBytes(Path.Combine(root.FullName, "pictures", "coin.png"), new byte[] { 1 });
            File.WriteAllBytes(Path.Combine(root.FullName, "skins", "rope_2.png"), new byte[] { 1 });
            // This file does exist beside the root, so the null results for the two outside names
            // below come from refusing the path, not from a missing file.
            File.WriteAllBytes(Path.Combine(root.FullName, "..", "outside.png"), new byte[] { 1 });
            var pictures = new ContentPictures(root.FullName);

            Assert.Equal(Path.Combine(root.FullName, "pictures", "coin.png"), pictures.Find("coin"));
            Assert.Equal(Path.Combine(root.FullName, "skins", "rope_2.png"), pictures.Find("skins/rope_2"));
            Assert.Equal(Path.Combine(root.FullName, "skins", "rope_2.png"), pictures.Find("skins/rope_2.png"));
            Assert.Null(pictures.Find("missing"));
            Assert.Null(pictures.Find("../outside"));
            Assert.Null(pictures.Find("skins/../../outside.png"));
            // A full path gives null even though it points at a picture under the root.
            Assert.Null(pictures.Find(Path.Combine(root.FullName, "pictures", "coin.png")));
            Assert.Null(pictures.Find(""));
        }
        finally
        {
            // outside.png lies beside the root, so deleting the root would leave it behind.
            File.Delete(Path.Combine(root.FullName, "..", "outside.png"));
            root.Delete(true);
        }
    }
}
