namespace Sdk.Relay;

/// <summary>The player's role as the game reports it to the channel; filled by the caller, all texts.</summary>
public sealed class RelayGameRoleInfo
{
    public string serverName = "";
    public string serverID = "";
    public string gameRoleName = "";
    public string gameRoleID = "";
    public string gameRoleBalance = "";
    public string vipLevel = "";
    public string gameRoleLevel = "";
    public string partyName = "";
    public string roleCreateTime = "";
    public string fightPower = "";
    public string profession = "";
    public string gameRoleGender = "";
    public string gameRolePower = "";
    public string partyId = "";
    public string professionId = "";
    public string partyRoleId = "";
    public string partyRoleName = "";
    public string friendlist = "";
}
