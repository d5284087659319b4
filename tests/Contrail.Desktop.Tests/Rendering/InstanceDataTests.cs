using System.Runtime.InteropServices;
using Contrail.Desktop.Rendering;
using Raylib_cs;

namespace Contrail.Desktop.Tests.Rendering;

public class InstanceDataTests
{
    [Fact]
    public void The_layout_matches_the_attribute_offsets_given_to_the_GPU()
    {
        Assert.Equal(InstanceData.Size, Marshal.SizeOf<InstanceData>());
        Assert.Equal(0, (int)Marshal.OffsetOf<InstanceData>(nameof(InstanceData.World)));
        Assert.Equal(64, (int)Marshal.OffsetOf<InstanceData>(nameof(InstanceData.Color)));
        Assert.Equal(68, (int)Marshal.OffsetOf<InstanceData>(nameof(InstanceData.Unlit)));
    }

    [Fact]
    public void Read_column_by_column_the_world_matrix_gives_the_translation_last()
    {
        // The shader reads four vec4 columns in memory order; the last one must hold
        // the position for instanceTransform * vertex to place the object.
        var data = new InstanceData { World = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(10f, 20f, 30f), Color = new Color(1, 2, 3, 4) };
        var floats = MemoryMarshal.Cast<InstanceData, float>(MemoryMarshal.CreateSpan(ref data, 1));
        Assert.Equal(new[] { 10f, 20f, 30f, 1f }, floats.Slice(12, 4).ToArray());
        Assert.Equal(2f, floats[0]);
    }
}
