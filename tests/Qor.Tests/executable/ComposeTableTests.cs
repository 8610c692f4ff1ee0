using Qor.Engine.Raylib;

namespace Qor.Tests.Executable;

public sealed class ComposeTableTests
{
    // The dead-keys table stands in for a UTF-8 locale's table only, and never for the user's own.
    [Theory]
    // environment (NAME=value;...), files that exist -> stands in
    [InlineData("LANG=nl_BE.UTF-8;HOME=/home/juf", "", true)]
    [InlineData("LANG=C.utf8;HOME=/home/juf", "", true)]
    [InlineData("LANG=nl_BE.UTF-8;LC_ALL=nl_BE.ISO-8859-1;HOME=/home/juf", "", false)]   // LC_ALL decides
    [InlineData("LANG=C;HOME=/home/juf", "", false)]
    [InlineData("HOME=/home/juf", "", false)]                                              // no locale: X's C table
    [InlineData("LANG=nl_BE.UTF-8;HOME=/home/juf;XCOMPOSEFILE=/etc/mine", "", false)]
    [InlineData("LANG=nl_BE.UTF-8;HOME=/home/juf", "/home/juf/.XCompose", false)]
    [InlineData("LANG=nl_BE.UTF-8;HOME=/home/juf", "/home/juf/.config/XCompose", false)]
    [InlineData("LANG=nl_BE.UTF-8;HOME=/home/juf;XDG_CONFIG_HOME=/cfg", "/cfg/XCompose", false)]
    [InlineData("LANG=nl_BE.UTF-8;HOME=/home/juf;XDG_CONFIG_HOME=/cfg", "/home/juf/.config/XCompose", true)]
    public void Stands_in_only_for_a_utf8_locales_table_and_never_for_the_users_own(string environment, string files, bool standsIn)
    {
        var env = environment.Split(';').Select(e => e.Split('=', 2)).ToDictionary(e => e[0], e => e[1]);
        var existing = files.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        Assert.Equal(standsIn, ComposeTable.StandsIn(name => env.GetValueOrDefault(name), existing.Contains));
    }
}
