using System.Reflection;
using Qor.Engine;
using Xunit.Sdk;

[assembly: Qor.Testing.OwnApp]

namespace Qor.Testing;

/// <summary>
/// Every test is a flow of work of its own, so the app it makes (also inside an awaited
/// fixture) is its current app while the tests run side by side.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class OwnAppAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => App.BeginFlow();
}
