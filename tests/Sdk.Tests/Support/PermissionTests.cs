using Sdk.Support;

namespace Sdk.Tests.Support;

public sealed class PermissionTests : IDisposable
{
    private const string Camera = "android.permission.CAMERA";
    private const string Storage = "android.permission.WRITE_EXTERNAL_STORAGE";
    private const string Location = "android.permission.ACCESS_FINE_LOCATION";

    /// <summary>
    /// The first list is granted from the start and the second is refused even when asked for.
    /// Storage is in neither, so it begins as false and becomes true on request.
    /// </summary>
    public PermissionTests() => Permission.Configure([Camera], [Location]);

    public void Dispose() => Permission.Configure([], []);

    [Theory]
    [InlineData(Camera, true, true)]
    [InlineData(Storage, false, true)]
    [InlineData(Location, false, false)]
    public void Permissions_answer_as_the_settings_list_them(string permission, bool before, bool afterRequest)
    {
        var answers = new List<(string, bool)>();
        void Record(string name, bool granted) => answers.Add((name, granted));
        Permission.RequestAnswered += Record;
        try
        {
            var granted = Permission.HasUserAuthorizedPermission(permission);
            Permission.RequestUserPermission(permission);

            Assert.Equal(before, granted);
            Assert.Equal(afterRequest, Permission.HasUserAuthorizedPermission(permission));
            // A request is answered once through the event, even where the permission was already
            // granted, as for the camera.
            Assert.Equal([(permission, afterRequest)], answers);
        }
        finally
        {
            Permission.RequestAnswered -= Record;
        }
    }

    [Fact]
    public void Registering_starts_over_with_the_given_lists()
    {
        // Grants Storage at run time, so the check below shows that Register forgets earlier
        // answers. Location moves from the refused list to the granted one.
        Permission.RequestUserPermission(Storage);

        SupportStandIns.Register(new SupportOptions { GrantedPermissions = [Location] });

        Assert.False(Permission.HasUserAuthorizedPermission(Storage));
        Assert.True(Permission.HasUserAuthorizedPermission(Location));
    }
}
