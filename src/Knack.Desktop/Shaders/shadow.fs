#version 330

// Shadow pass: the depth buffer is all it writes.
void main()
{
}
