/*
 * Checks that Set, called on a component from code, assigns public fields and private ones marked
 * with Field. A wrong name or type must throw an ArgumentException that names the culprit.
 */
namespace Kunaido.Engine.Tests.Templates;

public class AuthoringTests
{
    private sealed class Door : Component
    {
        [Field] private float width = 1f;
        /// <summary>
        /// Private and without the Field attribute, so Set must refuse it by name even though Width
        /// reads it.
        /// </summary>
        private float secret = 0f;
        public Transform? hinge = null;
        public float Width => width + secret;
    }

    [Fact]
    public void Authored_private_fields_are_set_and_wrong_names_or_types_fail_naming_them()
    {
        var door = new World().CreateObject("door").AddComponent<Door>();
        door.Set("width", 2.5f).Set("hinge", door.transform);
        Assert.Equal(2.5f, door.Width);
        Assert.Same(door.transform, door.hinge);

        Assert.Contains("\"secret\"", Assert.Throws<ArgumentException>(() => door.Set("secret", 1f)).Message);
        Assert.Contains("Door.width is a Single", Assert.Throws<ArgumentException>(() => door.Set("width", "wide")).Message);
        // A float cannot hold null, whereas the nullable hinge below accepts it.
        Assert.Throws<ArgumentException>(() => door.Set("width", null));
        door.Set("hinge", null);
        Assert.Null(door.hinge);
    }
}
