namespace Kestrel.Services;

/// <summary>The Google bind handler: a placeholder that binds nothing and answers nothing.</summary>
public sealed class AccountBindGoogle : AccountBind
{
    public override void Bind()
    {
    }

    public override Response? GetResponse(string str) => null;

    public override void Dispose()
    {
    }
}
