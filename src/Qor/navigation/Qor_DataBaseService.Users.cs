namespace Qor.Content;

// The players of this device; names are kept in lower case.
public partial class Qor_DataBaseService
{
    public List<Qor_DB_User> GetUsers() => Select<Qor_DB_User>("SELECT * FROM Qor_DB_User ORDER BY id");

    public Qor_DB_User? GetUserByName(string userName) =>
        Select<Qor_DB_User>("SELECT * FROM Qor_DB_User WHERE UserName = ? LIMIT 1", userName.ToLowerInvariant()).FirstOrDefault();

    public Qor_DB_User CreateUser(string userName)
    {
        var user = new Qor_DB_User { UserName = userName.ToLowerInvariant() };
        Db.InsertRow(user);
        return user;
    }
}
