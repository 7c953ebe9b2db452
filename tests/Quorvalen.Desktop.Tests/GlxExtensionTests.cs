using Quorvalen.Desktop.Rendering;

namespace Quorvalen.Desktop.Tests;

public sealed class GlxExtensionTests
{
    // Drivers list extensions separated by spaces, often with a trailing one; a longer name that starts with the
    // one asked for is another extension.
    [Theory]
    [InlineData("GLX_ARB_create_context GLX_MESA_copy_sub_buffer GLX_SGI_swap_control ", "GLX_MESA_copy_sub_buffer", true)]
    [InlineData("GLX_MESA_copy_sub_buffer", "GLX_MESA_copy_sub_buffer", true)]
    [InlineData("GLX_MESA_copy_sub_buffer_v2 GLX_EXT_buffer_age", "GLX_MESA_copy_sub_buffer", false)]
    [InlineData("XGLX_EXT_buffer_age", "GLX_EXT_buffer_age", false)]
    [InlineData("", "GLX_EXT_buffer_age", false)]
    public void An_extension_counts_only_when_named_whole(string list, string name, bool expected) =>
        Assert.Equal(expected, GlxSubBuffer.HasExtension(list, name));
}
