#version 330
// Scanline offset: every other band of rows is pushed sideways by _Offset of the width, in opposite directions.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform int _ScanLineNum;
uniform float _Offset;
out vec4 finalColor;

void main()
{
    float line = floor(fragTexCoord.y * float(max(_ScanLineNum, 1)));
    float shift = mod(line, 2.0) < 1.0 ? _Offset : -_Offset;
    finalColor = texture(texture0, vec2(fragTexCoord.x + shift, fragTexCoord.y)) * fragColor * colDiffuse;
}
