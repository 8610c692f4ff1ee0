namespace Qor.Content;

// The players of this device; names are kept in lower case.
public partial class Qor_DataBaseService
{
    public List<Qor_DB_User> GetUsers() => Select<Qor_DB_User>("SELECT * FROM Qor_DB_User ORDER BY id");

    public Qor_DB_User? GetUserByName(string userName) =>
        Select<Qor_DB_User>("SELECT * FROM Qor_DB_User WHERE UserName = ? LIMIT 1", userName.ToLowerInvariant()).FirstOrDefault();

    /// <summary>Gives a player a new name, keeping its id and so its progress, history and unsent results; false when there is no such player.</summary>
    public bool RenameUser(string from, string to)
    {
        var user = GetUserByName(from);
        if (user == null) return false;
        user.UserName = to.ToLowerInvariant();
        Db.UpdateRow(user);
        if (Select<Qor_DB_Settings>("SELECT * FROM Qor_DB_Settings LIMIT 1").FirstOrDefault()?.LastActiveUserName == from.ToLowerInvariant())
            updateSettings_LastActivePlayer(to);
        return true;
    }

    public Qor_DB_User CreateUser(string userName)
    {
        var user = new Qor_DB_User { UserName = userName.ToLowerInvariant() };
        Db.InsertRow(user);
        return user;
    }
}
