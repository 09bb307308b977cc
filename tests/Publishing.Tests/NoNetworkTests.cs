/*
 * Reads the metadata of the compiled publisher assembly and fails if it refers to a System.Net
 * assembly or type.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Korvel.KorvelPublishing.Tests;

public class NoNetworkTests
{
    [Fact]
    public void The_publisher_layer_uses_no_network_type_at_all()
    {
        var path = typeof(KorvelPublishing).Assembly.Location;
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();

        var assemblies = md.AssemblyReferences.Select(h => md.GetString(md.GetAssemblyReference(h).Name)).ToList();
        Assert.DoesNotContain(assemblies, a => a.StartsWith("System.Net", StringComparison.Ordinal));

        // A System.Net type can live in an assembly with another name, so the type references are
        // checked as well.
        var types = md.TypeReferences.Select(h => md.GetTypeReference(h)).Select(t => md.GetString(t.Namespace) + "." + md.GetString(t.Name)).ToList();
        // An empty list would let the next check pass without testing anything.
        Assert.NotEmpty(types);
        Assert.DoesNotContain(types, t => t.StartsWith("System.Net", StringComparison.Ordinal));
    }
}
