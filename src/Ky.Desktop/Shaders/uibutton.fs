#version 330
// The button look: _type 0 plain, 1 lighter, 2 darker, 3 grey.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform int _type;
out vec4 finalColor;

void main()
{
    vec4 color = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    if (_type == 1)
        color.rgb = min(color.rgb * 1.25, vec3(1.0));
    else if (_type == 2)
        color.rgb *= 0.6;
    else if (_type == 3)
        color.rgb = vec3(dot(color.rgb, vec3(0.299, 0.587, 0.114)));
    finalColor = color;
}
