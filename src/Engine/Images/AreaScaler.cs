namespace Engine;

/// <summary>
/// Shrinks RGBA rows fed to it one at a time, top to bottom, into a smaller image: each output pixel is the average of
/// the source area it covers (a source pixel on a boundary shares itself by the fraction on each side), weighted by
/// alpha so that clear pixels lend no colour. It holds two output rows of sums besides the output, never the source.
/// </summary>
internal sealed class AreaScaler
{
    private readonly int _sourceWidth, _sourceHeight, _width, _height;
    private readonly int[] _column;
    private readonly float[] _columnShare;
    private readonly float[] _row;
    private float[] _sums, _nextSums;
    private readonly double _rowScale;
    private readonly float _area;
    private int _sourceRow, _outputRow;

    /// <summary>Shrinks into <paramref name="output"/> (at least width x height x 4 bytes; none: a new array).</summary>
    public AreaScaler(int sourceWidth, int sourceHeight, int width, int height, byte[]? output = null)
    {
        if (width > sourceWidth || height > sourceHeight || width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"{sourceWidth} x {sourceHeight} cannot shrink to {width} x {height}.");
        (_sourceWidth, _sourceHeight, _width, _height) = (sourceWidth, sourceHeight, width, height);
        int bytes = checked(width * height * 4);
        if (output is not null && output.Length < bytes)
            throw new ArgumentException($"{width} x {height} pixels need {bytes} bytes, not {output.Length}.", nameof(output));
        Pixels = output ?? new byte[bytes];
        double columnScale = (double)sourceWidth / width;
        _rowScale = (double)sourceHeight / height;
        _area = (float)(columnScale * _rowScale);
        _column = new int[sourceWidth];
        _columnShare = new float[sourceWidth];
        for (int x = 0; x < sourceWidth; x++)
            (_column[x], _columnShare[x]) = Split(x, columnScale, width);
        _row = new float[width * 4];
        _sums = new float[width * 4];
        _nextSums = new float[width * 4];
    }

    /// <summary>The output (its first width x height x 4 bytes), complete once every source row has been added.</summary>
    public byte[] Pixels { get; }

    /// <summary>Adds the next source row: <c>sourceWidth</c> RGBA pixels, straight alpha.</summary>
    public void AddRow(ReadOnlySpan<byte> row)
    {
        if (_sourceRow == _sourceHeight)
            throw new InvalidOperationException("Every source row has been added already.");
        Array.Clear(_row);
        for (int x = 0; x < _sourceWidth; x++)
        {
            int i = x * 4;
            float a = row[i + 3], weight = a / 255f;
            float r = row[i] * weight, g = row[i + 1] * weight, b = row[i + 2] * weight;
            int o = _column[x] * 4;
            float share = _columnShare[x];
            _row[o] += r * share;
            _row[o + 1] += g * share;
            _row[o + 2] += b * share;
            _row[o + 3] += a * share;
            if (share < 1f)
            {
                float rest = 1f - share;
                _row[o + 4] += r * rest;
                _row[o + 5] += g * rest;
                _row[o + 6] += b * rest;
                _row[o + 7] += a * rest;
            }
        }
        var (target, rowShare) = Split(_sourceRow, _rowScale, _height);
        while (_outputRow < target)
            EmitRow();
        Accumulate(_sums, rowShare);
        if (rowShare < 1f)
            Accumulate(_nextSums, 1f - rowShare);
        if (++_sourceRow == _sourceHeight)
        {
            while (_outputRow < _height)
                EmitRow();
        }
    }

    /// <summary>Whether every source row has been added.</summary>
    public bool IsComplete => _sourceRow == _sourceHeight;

    private void Accumulate(float[] sums, float share)
    {
        for (int i = 0; i < sums.Length; i++)
            sums[i] += _row[i] * share;
    }

    private void EmitRow()
    {
        var output = Pixels.AsSpan(_outputRow * _width * 4, _width * 4);
        for (int x = 0; x < _width; x++)
        {
            int i = x * 4;
            float a = _sums[i + 3] / _area;
            if (a <= 0f)
            {
                output.Slice(i, 4).Clear();
                continue;
            }
            // Back from alpha-weighted sums to straight colour.
            float unweight = 255f / (a * _area);
            output[i] = ToByte(_sums[i] * unweight);
            output[i + 1] = ToByte(_sums[i + 1] * unweight);
            output[i + 2] = ToByte(_sums[i + 2] * unweight);
            output[i + 3] = ToByte(a);
        }
        (_sums, _nextSums) = (_nextSums, _sums);
        Array.Clear(_nextSums);
        _outputRow++;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value), 0, 255);

    /// <summary>The output pixel a source pixel starts in, and the share of it that falls there (the rest goes to the next one).</summary>
    private static (int Target, float Share) Split(int source, double scale, int count)
    {
        int target = (int)(source / scale);
        if (target >= count - 1)
            return (count - 1, 1f);
        double boundary = (target + 1) * scale;
        return source + 1 <= boundary ? (target, 1f) : (target, (float)(boundary - source));
    }
}
