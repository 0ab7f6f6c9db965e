using Kestrel.Services;
using Sdk.Support;

namespace Kestrel.Tests.Services;

public sealed class PermissionMgrTests : IDisposable
{
    private const string Camera = "android.permission.CAMERA";
    private const string Storage = "android.permission.WRITE_EXTERNAL_STORAGE";
    private const string Microphone = "android.permission.RECORD_AUDIO";

    /// <summary>
    /// Storage is in neither list, and its case expects that asking grants it.
    /// </summary>
    public PermissionMgrTests() =>
        SupportStandIns.Register(new SupportOptions { GrantedPermissions = [Camera], DeniedPermissions = [Microphone] });

    /// <summary>
    /// The permission state is static, so it is emptied for the tests that follow.
    /// </summary>
    public void Dispose() => Permission.Configure([], []);

    [Theory]
    [InlineData(Camera, false, true)]
    [InlineData(Storage, true, true)]
    [InlineData(Microphone, true, false)]
    public void Get_asks_only_for_permissions_not_granted_yet(string permission, bool asked, bool grantedAfter)
    {
        var requests = new List<string>();
        void Record(string name, bool granted) => requests.Add(name);
        Permission.RequestAnswered += Record;
        try
        {
            PermissionMgr.Get(permission);

            Assert.Equal(asked ? [permission] : [], requests);
            Assert.Equal(grantedAfter, PermissionMgr.IsHavePermission(permission));
        }
        finally
        {
            // The event is static and would otherwise keep this handler after the test.
            Permission.RequestAnswered -= Record;
        }
    }
}
