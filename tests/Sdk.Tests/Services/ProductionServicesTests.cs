/*
 * Reflects over the assembly that holds SdkServices to check that test doubles stay out of it and
 * that its public instance properties are all marked required.
 */
using System.Reflection;
using Sdk.Testing;

namespace Sdk.Tests.Services;

public sealed class ProductionServicesTests
{
    [Fact]
    public void The_shipped_sdk_holds_no_test_double()
    {
        var shipped = typeof(SdkServices).Assembly;
        // The name prefixes catch a double declared outside the Sdk.Testing namespace.
        Assert.DoesNotContain(shipped.GetTypes(), t => t.Namespace == "Sdk.Testing" || t.Name.StartsWith("Scripted", StringComparison.Ordinal) || t.Name.StartsWith("Recording", StringComparison.Ordinal));
        Assert.NotEqual(shipped, typeof(ScriptedAdMediation).Assembly);
    }

    [Fact]
    public void A_set_of_services_made_by_hand_must_name_every_service()
    {
        // Every service is required, so a forgotten one is a compile error rather than a silent double.
        var members = typeof(SdkServices).GetProperties(BindingFlags.Public | BindingFlags.Instance);
        // The compiler puts this attribute on a property declared required, which lets reflection
        // see the keyword.
        Assert.All(members, p => Assert.NotNull(p.GetCustomAttribute<System.Runtime.CompilerServices.RequiredMemberAttribute>()));
    }
}
